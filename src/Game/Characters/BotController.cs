using Engine.Tweens;

namespace Game.Characters;

/// <summary>A character the game moves: it runs only where its team sends it and never jump-catches.</summary>
public sealed class BotController : CharacterController
{
    public override bool CanJumpToCatch => false;

    /// <summary>Also stops every tween on the character's node.</summary>
    public override void Dispose()
    {
        base.Dispose();
        Tweening.Kill(Node);
    }
}
