using System.Numerics;
using Engine.Scenes;
using Engine.Tweens;
using Game.Match;

namespace Game.Flow;

/// <summary>The drag hint: the hand travels along a path, over and over, until the user's drag starts.</summary>
/// <remarks>It ends on the input controller's drag start, which comes only after the finger has left the dead zone, so
/// a mere touch does not end it. The speed multiplier is not used: one pass over the path takes 1 second.</remarks>
public sealed class DragTutorial : TutorialBase
{
    /// <summary>Seconds for one pass of the hand over the whole path.</summary>
    public const float PathSeconds = 1.0f;

    private bool _subscribed;

    /// <summary>The points the hand travels through, in order.</summary>
    public List<SceneNode> PathNodes { get; } = new();

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        var hand = HandImage?.SceneObject.Node;
        if (hand is not null && PathNodes.Count > 0)
            hand.Position = PathNodes[0].Position;
        base.Animate(() =>
        {
            Unsubscribe();
            onComplete?.Invoke();
        }, text, 1f);
        if (HasInputController() && !_subscribed)
        {
            InputController.DragBegin += OnDragBegin;
            _subscribed = true;
        }
        if (hand is null || PathNodes.Count < 2)
            return;
        var waypoints = new Vector3[PathNodes.Count - 1];
        for (var i = 1; i < PathNodes.Count; i++)
            waypoints[i - 1] = PathNodes[i].Position;
        hand.TweenPath(waypoints, PathSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    private void OnDragBegin(Vector3 pressPosition)
    {
        Unsubscribe();
        OnFinish();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        InputController.DragBegin -= OnDragBegin;
        _subscribed = false;
    }
}
