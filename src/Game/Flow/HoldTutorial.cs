using System.Numerics;
using Engine.Tweens;
using Engine.Ui.Elements;

namespace Game.Flow;

/// <summary>The hold hint: the hand presses down, a marker grows under it, a pause, and both return; until the user presses.</summary>
/// <remarks>With t = 1 / speed one round is: hand to 0.9 × in 0.9 t s, marker to 1.5 × in 0.9 t s, 0.5 s pause,
/// both back in 0.6 t s; all linear, repeated forever.</remarks>
public sealed class HoldTutorial : TutorialBase
{
    private Sequence? _loop;

    /// <summary>The marker that grows under the holding hand.</summary>
    public Image? HoldImage { get; set; }

    /// <summary>The resting scale of the hand and the marker.</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, speedMultiplier);
        var hand = HandImage?.SceneObject.Node;
        if (hand is not null)
            hand.LocalScale = InitialScale;
        ListenForPress(OnPressed);
        var marker = HoldImage?.SceneObject.Node;
        if (hand is null || marker is null)
            return;
        _loop?.Kill();
        PlayRound(hand, marker, 1f / speedMultiplier);
    }

    // Each round starts from the resting scales and builds the next one when it ends, so every round is identical.
    private void PlayRound(Engine.Scenes.SceneNode hand, Engine.Scenes.SceneNode marker, float t)
    {
        hand.LocalScale = InitialScale;
        marker.LocalScale = InitialScale;
        _loop = Tweening.Sequence()
            .Append(hand.TweenScale(InitialScale * 0.9f, 0.9f * t).SetEase(Ease.Linear))
            .Append(marker.TweenScale(InitialScale * 1.5f, 0.9f * t).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(hand.TweenScale(InitialScale, 0.6f * t).SetEase(Ease.Linear))
            .Join(marker.TweenScale(InitialScale, 0.6f * t).SetEase(Ease.Linear))
            .SetTarget(hand)
            .OnComplete(() =>
            {
                if (IsPlaying && !IsClicked)
                    PlayRound(hand, marker, t);
            });
    }

    private void OnPressed()
    {
        OnFinish();
        _loop?.Kill();
        _loop = null;
        if (HoldImage is not null)
            HoldImage.SceneObject.Node.LocalScale = InitialScale;
        if (HandImage is not null)
            HandImage.SceneObject.Node.LocalScale = InitialScale;
    }
}
