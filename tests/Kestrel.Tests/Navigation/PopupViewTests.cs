/*
 * Checks what popup views do between the manager's request and its Opened or Closed event. Plain
 * popups scale up before they show their close button and scale down before they are deactivated.
 * Async popups first check their conditions, then load content behind an optional loading overlay
 * and under an optional time limit, and only then scale up. The tests register parameters with the
 * manager, let simulated time pass and compare the events, scales, active flags and log lines.
 */
using System.Numerics;
using Engine.Logging;
using Kestrel.Navigation;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Popups;
using Kestrel.Runtime;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class PopupViewTests
{
    [Fact]
    public void Opening_ScalesToOneOverAThirdOfASecond_ThenReportsAndShowsTheCloseButton()
    {
        using var scene = new NavigationScene();
        var view = scene.PopupAView;
        // Starts from a scale that is not the final one, so the check for exactly one below can't
        // pass by leaving the node alone.
        view.Node.LocalScale = new Vector3(0.5f);
        var openedAt = -1.0;
        scene.Popups.Opened += _ => openedAt = scene.RealTime;

        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();
        // Read after the frame that opened the popup, so the wait for the opener is not counted as
        // animation time.
        var start = scene.RealTime;
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.False(scene.PopupACloseButton.SceneObject.ActiveSelf);
        Assert.True(scene.RunUntil(() => openedAt >= 0, 1));

        // The animation can only end on a frame, so it may run over by up to one frame; the tiny
        // margin absorbs rounding.
        Assert.InRange(openedAt - start, PopupView.OpeningDuration - 1e-6, PopupView.OpeningDuration + NavigationScene.Frame60 + 1e-6);
        Assert.Equal(Vector3.One, view.Node.LocalScale);
        Assert.True(scene.PopupACloseButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_ScalesDownOverAFifthOfASecond_ThenDeactivatesAndReports()
    {
        using var scene = new NavigationScene();
        scene.Popups.Register(NavigationScene.PopupA);
        // Half a second is longer than the opening, so the close starts from a fully open popup.
        scene.RunFor(0.5);
        var closedAt = -1.0;
        scene.Popups.Closed += _ => closedAt = scene.RealTime;

        var start = scene.RealTime;
        scene.Popups.Close();
        // The button goes in the same call that starts the animation, so it can't be tapped again
        // while the popup shrinks.
        Assert.False(scene.PopupACloseButton.SceneObject.ActiveSelf);
        Assert.True(scene.RunUntil(() => closedAt >= 0, 1));

        Assert.InRange(closedAt - start, PopupView.ClosingDuration - 1e-6, PopupView.ClosingDuration + NavigationScene.Frame60 + 1e-6);
        // The node keeps its closed scale after deactivation; the next opening has to bring it
        // back to one.
        Assert.Equal(new Vector3(PopupView.ClosedScale), scene.PopupAView.Node.LocalScale);
        Assert.False(scene.PopupAView.SceneObject.ActiveSelf);
        Assert.Equal(["[PopupManager] [Close]: Closing active view..."], scene.Lines(LogLevel.Warning, "PopupManager"));
    }

    [Fact]
    public void TappingTheCloseButton_ClosesThePopupOnce()
    {
        using var scene = new NavigationScene();
        var closed = new List<bool>();
        scene.Popups.Register(new PopupParams(NavigationScene.PopupA) { CloseCallback = closed.Add });
        // The tap needs a visible button, and that appears only when the opening has finished.
        scene.RunFor(0.5);

        scene.Tap(NavigationScene.CloseButtonPoint);
        scene.RunFor(0.5);

        Assert.Equal([false], closed);
        Assert.Null(scene.Popups.ActiveView);
    }

    [Fact]
    public void CloseButtonClicked_WhileOpening_IsIgnoredUntilTheButtonShows()
    {
        using var scene = new NavigationScene();
        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();

        // One frame in, the popup is active but its button is still hidden. The click is dropped,
        // not remembered: the popup is still there after the opening has ended.
        scene.PopupAView.CloseButtonClicked();
        scene.RunFor(0.5);

        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
    }

    [Fact]
    public void CloseNowDuringTheClosingAnimation_LeavesNoLateAnimationToHideTheReopenedPopup()
    {
        using var scene = new NavigationScene();
        var closed = 0;
        scene.Popups.Register(new PopupParams(NavigationScene.PopupA) { CloseCallback = _ => closed++ });
        scene.RunFor(0.5);

        scene.Popups.Close();
        // Leaves the closing animation one frame old, with most of its time still to run when
        // CloseNow cuts in.
        scene.Frame();
        scene.Popups.CloseNow();
        scene.Popups.Register(NavigationScene.PopupA);
        // Covers the rest of the old closing animation as well as the new opening. A leftover
        // animation would shrink and deactivate the view, which is shared by both registrations.
        scene.RunFor(0.5);

        // Close and CloseNow together end one popup, so its callback runs once; the second
        // registration has no callback.
        Assert.Equal(1, closed);
        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
        Assert.True(scene.PopupAView.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, scene.PopupAView.Node.LocalScale);
    }

    [Fact]
    public void CleanCloseCallback_DropsTheOpenersCallback()
    {
        using var scene = new NavigationScene();
        var closed = 0;
        scene.Popups.Register(new PopupParams(NavigationScene.PopupB) { CloseCallback = _ => closed++ });
        scene.Frame();

        scene.PopupBView.CleanCloseCallback();
        scene.Popups.CloseNow();

        // Only the callback is gone; the popup itself is closed as usual by the call above.
        Assert.Equal(0, closed);
    }
}

/// <summary>
/// The async view used here reports ready content and met conditions only as the test sets them, so
/// each stage of loading can be held still and examined.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AsyncPopupViewTests
{
    [Fact]
    public void ContentNeverReady_ClosesOverlayAndPopupAfterTheWaitTime()
    {
        using var scene = new NavigationScene();
        var closedAt = -1.0;
        scene.Popups.Closed += _ => closedAt = scene.RealTime;
        scene.Popups.Register(new AsyncPopupParams(NavigationScene.Async, waitTimeInSeconds: 2));
        scene.Frame();
        var start = scene.RealTime;

        Assert.Same(scene.AsyncView, scene.Popups.ActivePopupView);
        // The manager already counts the popup as active while its object is still hidden; until
        // the content is ready, only the overlay is visible.
        Assert.False(scene.AsyncView.SceneObject.ActiveSelf);
        Assert.Same(scene.LoadingView, scene.Overlays.ActiveOverlayView);
        Assert.Equal(Vector3.One, scene.LoadingView.Node.LocalScale);

        Assert.True(scene.RunUntil(() => scene.Overlays.ActiveView is null, 5));
        // The deadline is polled, so it can be noticed up to one check interval late, plus two
        // frames for the overlay to go.
        Assert.InRange(scene.RealTime - start, 2.0, 2.0 + AsyncPopupView.DeadlineCheckInterval + 2 * NavigationScene.Frame60);
        Assert.Equal(["[AsyncPopupView] : Waiting timer has finished. Closing popup!"], scene.Lines(LogLevel.Info, "AsyncPopupView"));
        // The popup's Closed event is awaited separately, as the overlay may be gone before it is
        // raised.
        Assert.True(scene.RunUntil(() => closedAt >= 0, 1));
        Assert.False(scene.AsyncView.SceneObject.ActiveSelf);
        Assert.Null(scene.Popups.ActiveView);
    }

    [Fact]
    public void ContentReady_ClosesTheOverlay_ThenThePopupPopsIn_AndItsCloseButtonWorksOnlyOnceOpen()
    {
        using var scene = new NavigationScene();
        scene.Popups.Register(new AsyncPopupParams(NavigationScene.Async, waitTimeInSeconds: 2));
        scene.RunFor(0.5);
        Assert.False(scene.AsyncView.SceneObject.ActiveSelf);

        scene.AsyncView.ContentReady = true;
        // Two frames suffice for the loading loop to see the flag, close the overlay and activate
        // the popup, which is then still scaling up.
        scene.Frames(2);
        Assert.Null(scene.Overlays.ActiveView);
        Assert.True(scene.AsyncView.IsContentInitialized);
        Assert.True(scene.AsyncView.SceneObject.ActiveSelf);
        // Falls into the scaling phase, so it has to be ignored just as for a plain popup.
        scene.AsyncView.CloseButtonClicked();
        Assert.Same(scene.AsyncView, scene.Popups.ActivePopupView);

        Assert.True(scene.RunUntil(() => scene.AsyncView.IsPopupOpened, 1));
        // Runs well past the two-second limit. The popup stays and no timer line is logged, so the
        // limit no longer applies once the content has arrived.
        scene.RunFor(3);
        Assert.Same(scene.AsyncView, scene.Popups.ActivePopupView);
        Assert.Empty(scene.Lines(LogLevel.Info, "AsyncPopupView"));
    }

    /// <summary>Closed at once while its content loads: the loading overlay goes, and nothing of the popup comes back later.</summary>
    [Fact]
    public void CloseNow_WhileLoading_ClosesTheLoadingOverlay_AndThePopupNeverShowsLater()
    {
        using var scene = new NavigationScene();
        var closed = 0;
        scene.Popups.Closed += _ => closed++;
        scene.Popups.Register(new AsyncPopupParams(NavigationScene.Async, waitTimeInSeconds: 2));
        scene.RunFor(0.5);

        scene.Popups.CloseNow();
        Assert.Equal(1, closed);
        Assert.Null(scene.Popups.ActiveView);
        Assert.Null(scene.Overlays.ActiveView);
        // Both things that could still touch the popup are provoked: the content becomes ready,
        // and four seconds outlast the two-second limit.
        scene.AsyncView.ContentReady = true;
        scene.RunFor(4);

        Assert.Null(scene.Overlays.ActiveView);
        Assert.False(scene.LoadingView.SceneObject.ActiveSelf);
        Assert.False(scene.AsyncView.SceneObject.ActiveSelf);
        Assert.False(scene.AsyncView.IsPopupOpened);
        Assert.Equal(1, closed);
        // No keyed routine is left to act later, whether for loading, deadline or opener.
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(scene.Lines(LogLevel.Info, "AsyncPopupView"));
    }

    [Fact]
    public void PlainParameters_AreWrapped_WithTheLoadingOverlayAndNoTimeLimit()
    {
        using var scene = new NavigationScene();

        scene.Popups.Register(new PopupParams(NavigationScene.Async, NavigationType.Queue, forceShow: true));
        scene.Frame();

        var wrapped = scene.AsyncView.PopupParams!;
        // The missing settings get their defaults, where -1 means no time limit, while the force
        // flag is carried over from the plain parameters.
        Assert.Equal((-1, true, NavigationScene.Loading, true), (wrapped.WaitTimeInSeconds, wrapped.ShowLoadingOverlay, wrapped.LoadingOverlayContentType, wrapped.ForceShow));
        Assert.Same(scene.LoadingView, scene.Overlays.ActiveOverlayView);
    }

    [Fact]
    public void RequiredConditionsNotMet_ClosesThePopupWithoutOverlayOrContent()
    {
        using var scene = new NavigationScene();
        scene.AsyncView.ConditionsMet = false;
        var closed = 0;
        scene.Popups.Closed += _ => closed++;

        scene.Popups.Register(new AsyncPopupParams(NavigationScene.Async, waitTimeInSeconds: 2));
        scene.RunFor(0.5);

        // The popup did become active for a moment, so the manager still reports its close.
        Assert.Equal(1, closed);
        Assert.Null(scene.Popups.ActiveView);
        Assert.Null(scene.Overlays.ActiveView);
        // ActiveView alone would also be null after an overlay had opened and closed; the empty
        // previous view shows that none was opened.
        Assert.Null(scene.Overlays.PreviousOverlayView);
    }

    [Fact]
    public void DeadlineWithoutLoadingOverlay_LeavesAnotherOverlayOpen()
    {
        using var scene = new NavigationScene();
        scene.Overlays.Open(NavigationScene.NoInternet);
        scene.Popups.Register(new AsyncPopupParams(NavigationScene.Async, waitTimeInSeconds: 1, showLoadingOverlay: false));
        scene.Frame();

        Assert.True(scene.RunUntil(() => scene.Popups.ActiveView is null, 3));

        // The popup opened no overlay of its own, so its deadline must not close whichever one
        // happens to be active.
        Assert.Same(scene.NoInternetView, scene.Overlays.ActiveOverlayView);
    }
}
