using Engine.Scenes;

namespace Game.Ui;

/// <summary>Marks a button meant for a rewarded video; this game has no rewarded videos, so it does nothing.</summary>
public sealed class RewardedButtonBehaviour : Behaviour
{
}
