using Engine.Scenes;
using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Game.Ui;

/// <summary>The game-over layout with a multiplier gauge and a rewarded-video claim.</summary>
public sealed record AdGroup(
    RectTransform MultiplierArea,
    RectTransform EarnedAmountArea,
    SceneObject GroupMainObject,
    Text EarnedAmountText,
    Button ClaimButton,
    RectTransform MultiplierGauge,
    RectTransform MultiplierGaugeStartPos,
    RectTransform MultiplierGaugeEndPos);
