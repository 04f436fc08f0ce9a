/*
 * Checks how tutorial hints start, animate, end and report completion, on the scene that
 * TutorialScene builds. Each test plays a hint through the controller, feeds it scripted touches
 * or elapsed time, and looks at the hint object, its hand image and the captured log. A hint ends
 * through its own gesture or through StopActiveTutorial. In both cases completion arrives on a
 * later frame, so tests advance frames before they count callbacks.
 */
using System.Numerics;
using Engine.Logging;
using Game.Flow;

namespace Game.Tests.Flow;

/// <summary>
/// The scene relies on static controllers, so these tests share a collection with the others that
/// touch static state.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    private readonly TutorialScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TutorialController Controller => _scene.Controller;

    [Fact]
    public void DragHint_ShowsItsCaption_AndEndsOnlyOnceTheDragStartIsAnnounced()
    {
        var completed = 0;
        Controller.Play(TutorialType.Drag, () => completed++, "Drag to Move", 1f);
        var hint = _scene.Hint(TutorialType.Drag);

        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal("Drag to Move", hint.Text!.Value);

        // A finger that goes down and up without moving is not a drag, so the hint must survive
        // it.
        _scene.Input.Press(new Vector2(540, 700));
        _scene.Frames(5);
        _scene.Input.Release();
        _scene.Frames(5);
        Assert.Equal(0, completed);
        Assert.True(hint.SceneObject.ActiveSelf);

        // Travelling 60 pixels is far enough to be announced as a drag start, and the hint then
        // ends exactly once.
        _scene.Drag(60f);
        _scene.Frames(3);
        Assert.Equal(1, completed);
        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Null(Controller.ActiveTutorial);
    }

    [Fact]
    public void DragHint_MovesTheHandAlongItsPath_OncePerSecond()
    {
        Controller.Play(TutorialType.Drag);
        var hint = (DragTutorial)_scene.Hint(TutorialType.Drag);
        var hand = hint.HandImage!.SceneObject.Node;
        var start = hint.PathNodes[0].Position;
        // The hand is placed on the first path node by Play itself, before any frame has run.
        Assert.Equal(start, hand.Position);

        _scene.RunFor(0.5);
        Assert.True(Vector3.Distance(start, hand.Position) > 100f);
        // After a full second the hand has begun its path again. The tolerance of 30 allows for a
        // little travel past the start.
        _scene.RunFor(0.5);
        Assert.True(Vector3.Distance(start, hand.Position) < 30f);
    }

    [Fact]
    public void Play_WhileAHintPlays_IsRefused_AndNeverCallsTheSecondCompletion()
    {
        var first = 0;
        var second = 0;
        Controller.Play(TutorialType.Drag, () => first++);

        Controller.Play(TutorialType.Tap, () => second++);

        Assert.True(_scene.Log.Contains(LogLevel.Error, "There is a tutorial which is currently running!"));
        Assert.False(_scene.Hint(TutorialType.Tap).SceneObject.ActiveSelf);
        // Ending the first hint shows that the refused call neither replaced its callback nor
        // queued its own.
        Controller.StopActiveTutorial();
        _scene.Frames(3);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
    }

    [Fact]
    public void StopActiveTutorial_CompletesTheHintAtTheNextFrameCheck()
    {
        var completed = 0;
        Controller.Play(TutorialType.Hold, () => completed++);
        _scene.Frames(2);

        Controller.StopActiveTutorial();
        // Stopping only requests the end. The callback must not run inside the call but on the
        // next frame.
        Assert.Equal(0, completed);
        _scene.Frames(1);

        Assert.Equal(1, completed);
        Assert.False(_scene.Hint(TutorialType.Hold).SceneObject.ActiveSelf);
    }

    [Fact]
    public void StopActiveTutorial_WithNothingPlaying_WarnsOnly()
    {
        Controller.StopActiveTutorial();

        Assert.True(_scene.Log.Contains(LogLevel.Warning, "There is not an active tutorial!"));
    }

    [Fact]
    public void Play_OfAMissingKind_WritesTheError()
    {
        Controller.Tutorials.Remove(TutorialType.Hold);

        // The callback fails the test if it runs, because a missing kind must not be reported as
        // completed.
        Controller.Play(TutorialType.Hold, () => Assert.Fail("no hint played"));

        Assert.True(_scene.Log.Contains(LogLevel.Error, "There is not a tutorial with type: type"));
        Assert.Null(Controller.ActiveTutorial);
    }

    [Fact]
    public void Play_WithEmptyText_KeepsThePreviousCaption()
    {
        Controller.Play(TutorialType.Tap, null, "Tap to Catch");
        Controller.StopActiveTutorial();
        _scene.Frames(2);

        // No caption is passed, so the hint keeps the text from its earlier run.
        Controller.Play(TutorialType.Tap);

        Assert.Equal("Tap to Catch", _scene.Hint(TutorialType.Tap).Text!.Value);
    }

    [Fact]
    public void Play_FromWithinTheCompletion_IsAccepted()
    {
        var second = false;
        // The completion starts the next hint itself. This works only if the controller lets go of
        // the finished hint before it calls back; otherwise the inner Play would be refused as a
        // second running hint.
        Controller.Play(TutorialType.Tap, () => Controller.Play(TutorialType.Hold, () => second = true));
        _scene.Input.Press(new Vector2(300, 300));
        _scene.Frames(3);

        Assert.Same(_scene.Hint(TutorialType.Hold), Controller.ActiveTutorial);
        Controller.StopActiveTutorial();
        _scene.Frames(2);
        Assert.True(second);
    }

    /// <summary>
    /// The speed divides the time: 0.6 / 1 gives 0.6 seconds and 0.6 / 2 gives 0.3 seconds for the
    /// way from full size to 80 percent.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6)]
    [InlineData(2f, 0.3)]
    public void TapHint_PulsesTheHandTo80Percent_WithAHalfPeriodOf06SecondsOverTheSpeed(float speed, double halfPeriod)
    {
        Controller.Play(TutorialType.Tap, null, "", speed);
        var hand = _scene.Hint(TutorialType.Tap).HandImage!.SceneObject.Node;

        _scene.RunFor(halfPeriod);
        Assert.Equal(0.8f, hand.LocalScale.X, 2);
        _scene.RunFor(halfPeriod);
        Assert.Equal(1f, hand.LocalScale.X, 2);
        // Half of a half period into the second pulse the scale is midway between 1 and 0.8.
        _scene.RunFor(halfPeriod / 2);
        Assert.Equal(0.9f, hand.LocalScale.X, 2);
    }

    [Fact]
    public void TapHint_EndsOnAPress_AndResetsTheHandScale()
    {
        var completed = false;
        Controller.Play(TutorialType.Tap, () => completed = true);
        var hand = _scene.Hint(TutorialType.Tap).HandImage!.SceneObject.Node;
        // Stops in the middle of a pulse, when the hand is not at full size, so the check for
        // scale one proves a reset.
        _scene.RunFor(0.3);

        _scene.Input.Press(new Vector2(540, 960));
        _scene.Frames(2);

        Assert.True(completed);
        Assert.Equal(Vector3.One, hand.LocalScale);
    }

    [Fact]
    public void HoldHint_PressesTheHand_GrowsTheMarker_PausesAndReturns()
    {
        Controller.Play(TutorialType.Hold);
        var hint = (HoldTutorial)_scene.Hint(TutorialType.Hold);
        var hand = hint.HandImage!.SceneObject.Node;
        var marker = hint.HoldImage!.SceneObject.Node;

        // The checks fall at 0.9, 1.8, 2.3, 2.89 and 3.35 seconds. The hand shrinks to 0.9, the
        // marker grows to 1.5, both pause for 0.5 seconds, then return.
        _scene.RunFor(0.9);
        Assert.Equal(0.9f, hand.LocalScale.X, 2);
        Assert.Equal(1f, marker.LocalScale.X, 2);
        _scene.RunFor(0.9);
        Assert.Equal(1.5f, marker.LocalScale.X, 2);
        _scene.RunFor(0.5);
        Assert.Equal(1.5f, marker.LocalScale.X, 2);
        // Stops just short of the cycle's end at about 2.9 seconds, so the scales are compared to
        // one decimal only.
        _scene.RunFor(0.59);
        Assert.Equal(1f, hand.LocalScale.X, 1);
        Assert.Equal(1f, marker.LocalScale.X, 1);
        // Now 0.45 seconds into the next cycle, half of the 0.9 second press, so the hand is
        // midway between 1 and 0.9 and the marker has not started to grow.
        _scene.RunFor(0.46);
        Assert.Equal(0.95f, hand.LocalScale.X, 2);
        Assert.Equal(1f, marker.LocalScale.X, 2);
    }
}
