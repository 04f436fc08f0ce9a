using System.Numerics;
using Engine.Tweens;

namespace Game.Flow;

/// <summary>The tap hint: the hand pulses between its size and 0.8 of it until the user presses.</summary>
/// <remarks>Each half of the pulse takes 0.6 s divided by the speed multiplier.</remarks>
public sealed class TapTutorial : TutorialBase
{
    /// <summary>Seconds of one half pulse at speed 1.</summary>
    public const float HalfPulseSeconds = 0.6f;

    /// <summary>The hand's resting scale.</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, speedMultiplier);
        var hand = HandImage?.SceneObject.Node;
        if (hand is not null)
            hand.LocalScale = InitialScale;
        ListenForPress(OnPressed);
        hand?.TweenScale(InitialScale * 0.8f, HalfPulseSeconds / speedMultiplier).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private void OnPressed()
    {
        OnFinish();
        if (HandImage is not null)
            HandImage.SceneObject.Node.LocalScale = InitialScale;
    }
}
