/*
 * Covers how the overlay manager opens and closes overlays, with and without animation, and how it
 * answers calls it cannot carry out. Without animation all events are raised inside the call, so
 * those checks run no frames. With animation the tests step the scene and time the Opened and
 * Closed events against the durations declared on OverlayView. Refused calls are checked by their
 * return value and by the error lines in the captured log.
 */
using System.Numerics;
using Engine.Logging;
using Kestrel.Navigation.Overlays;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class OverlayTests
{
    [Fact]
    public void OpenByType_WhileOneIsActive_IsRefused()
    {
        using var scene = new NavigationScene();

        Assert.Same(scene.LoadingView, scene.Overlays.Open(NavigationScene.Loading));
        // Refusal depends on an overlay being active, not on its type: asking for the same one
        // again also returns null and logs an error.
        Assert.Null(scene.Overlays.Open(NavigationScene.Loading));
        Assert.Null(scene.Overlays.Open(NavigationScene.NoInternet));

        Assert.Same(scene.LoadingView, scene.Overlays.ActiveOverlayView);
        Assert.False(scene.NoInternetView.SceneObject.ActiveSelf);
        Assert.Equal(
        [
            "[ContentManagerBase] : Can NOT open LoadingOverlay overlay because LoadingOverlay is ALREADY active!",
            "[ContentManagerBase] : Can NOT open NoInternetOverlay overlay because LoadingOverlay is ALREADY active!",
        ], scene.Lines(LogLevel.Error, "ContentManagerBase"));
    }

    [Fact]
    public void WithoutAnimation_OpensAndClosesWithinTheCall()
    {
        using var scene = new NavigationScene();
        var events = new List<string>();
        NavigationScene.Record(scene.Overlays, events);
        // A wrong scale is set by hand, so finding full size afterwards proves that opening sets
        // it even when nothing is animated.
        scene.LoadingView.Node.LocalScale = new Vector3(0.3f);

        scene.Overlays.Open(new LoadingOverlayParams(animationEnabled: false));
        Assert.Equal(Vector3.One, scene.LoadingView.Node.LocalScale);
        scene.Overlays.Close();

        Assert.Equal(
            ["Opening:LoadingOverlay", "ActiveViewChanged:LoadingOverlay", "Opened:LoadingOverlay", "Closing:LoadingOverlay", "Closed:LoadingOverlay"],
            events);
        Assert.False(scene.LoadingView.SceneObject.ActiveSelf);
        Assert.Same(scene.LoadingView, scene.Overlays.PreviousOverlayView);
    }

    [Fact]
    public void WithAnimation_PopsInFromAThirdOverAThirdOfASecond_AndOutOverAFifth()
    {
        using var scene = new NavigationScene();
        // Minus one stands for "not raised yet"; the RunUntil conditions below wait for a value of
        // zero or more.
        double openedAt = -1, closedAt = -1;
        scene.Overlays.Opened += _ => openedAt = scene.RealTime;
        scene.Overlays.Closed += _ => closedAt = scene.RealTime;

        var start = scene.RealTime;
        scene.Overlays.Open(NavigationScene.Loading);
        Assert.Equal(new Vector3(OverlayView.ClosedScale), scene.LoadingView.Node.LocalScale);
        scene.Frame();
        Assert.InRange(scene.LoadingView.Node.LocalScale.X, OverlayView.ClosedScale + 0.01f, 1f);
        Assert.True(scene.RunUntil(() => openedAt >= 0, 1));
        // The animation may not end early, and may end up to one frame late because time moves in
        // steps of 1/60 s. The 1e-6 absorbs rounding.
        Assert.InRange(openedAt - start, OverlayView.OpeningDuration - 1e-6, OverlayView.OpeningDuration + NavigationScene.Frame60 + 1e-6);
        Assert.Equal(Vector3.One, scene.LoadingView.Node.LocalScale);

        start = scene.RealTime;
        scene.Overlays.Close();
        // The view stays active while it shrinks and is hidden only by the time Closed has been
        // raised.
        Assert.True(scene.LoadingView.SceneObject.ActiveSelf);
        Assert.True(scene.RunUntil(() => closedAt >= 0, 1));
        Assert.InRange(closedAt - start, OverlayView.ClosingDuration - 1e-6, OverlayView.ClosingDuration + NavigationScene.Frame60 + 1e-6);
        Assert.False(scene.LoadingView.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(OverlayView.ClosedScale), scene.LoadingView.Node.LocalScale);
    }

    [Fact]
    public void CloseButton_ShowsOnceOpen_AndATapClosesTheOverlay()
    {
        using var scene = new NavigationScene();
        scene.Overlays.Open(NavigationScene.NoInternet);
        // Opening takes about a third of a second, so the button is still hidden right after the
        // call and visible half a second later.
        Assert.False(scene.NoInternetCloseButton.SceneObject.ActiveSelf);
        scene.RunFor(0.5);
        Assert.True(scene.NoInternetCloseButton.SceneObject.ActiveSelf);

        // The point is described for popup A but fits here too, since both views have the same
        // size and position and get their button from the same helper.
        scene.Tap(NavigationScene.CloseButtonPoint);
        scene.RunFor(0.5);

        Assert.Null(scene.Overlays.ActiveView);
        Assert.False(scene.NoInternetCloseButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CloseButtonClicked_WithNoOverlay_LogsTheError()
    {
        using var scene = new NavigationScene();

        // With nothing open the call must return normally and leave one error line, not throw.
        scene.Overlays.CloseButtonClicked();

        Assert.Equal(["[ContentManagerBase] : ActivePopupView is NULL!"], scene.Lines(LogLevel.Error, "ContentManagerBase"));
    }

    [Fact]
    public void GetOverlayView_ReturnsTheRegisteredView_AndFailsForAnUnknownType()
    {
        using var scene = new NavigationScene();

        Assert.Same(scene.NoInternetView, scene.Overlays.GetOverlayView(NavigationScene.NoInternet));
        // The scene registers no such type. The overlay lookup throws KeyNotFoundException, where
        // the panel manager throws ArgumentException.
        Assert.Throws<KeyNotFoundException>(() => scene.Overlays.GetOverlayView("ConsentOverlay"));
    }
}
