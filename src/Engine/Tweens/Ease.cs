namespace Engine.Tweens;

/// <summary>The easing curves a tween can follow; <see cref="OutQuad"/> is the default of value tweens.</summary>
/// <remarks>Every curve starts at exactly 0 and ends at exactly 1; the Back and Elastic curves overshoot in between.</remarks>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
