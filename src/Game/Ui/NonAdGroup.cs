using Engine.Scenes;
using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Game.Ui;

/// <summary>The plain game-over layout: the amount and one claim button.</summary>
public sealed record NonAdGroup(RectTransform EarnedAmountArea, SceneObject GroupMainObject, Button ClaimButton, Text EarnedAmountText);
