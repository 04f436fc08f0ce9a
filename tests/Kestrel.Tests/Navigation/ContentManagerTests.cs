/*
 * Pins what panel, popup and overlay managers share through ContentManagerBase: the order of their
 * events, the lookup of definitions and variations, and CloseAndDo. Each test acts on the managers
 * of its own NavigationScene and compares recorded events, log lines or scene time. Checks made
 * before a Frame, RunFor or RunUntil call pin what happens within the manager call itself; those
 * made after it cover animations and waits. Views report their progress through OnOpened and
 * OnClosed, which some tests call by hand.
 */
using Engine.Logging;
using Kestrel.Navigation.Content;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class ContentManagerTests
{
    [Fact]
    public void SceneStartUp_WritesNoErrors()
    {
        using var scene = new NavigationScene();

        scene.Frames(3);

        Assert.DoesNotContain(scene.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(null, "Content Params could NOT be found!")]
    [InlineData("ShopPanel", "Content Definition could NOT be found!")]
    public void Open_WithoutParamsOrDefinition_LogsRaisesNothingAndKeepsTheActiveView(string? contentType, string message)
    {
        using var scene = new NavigationScene();
        // This view is opened before recording starts, so its own events stay out of the list, and
        // it is the one that must survive the failed call.
        scene.Overlays.Open(new OverlayParams(NavigationScene.NoInternet, animationEnabled: false));
        var events = new List<string>();
        NavigationScene.Record(scene.Overlays, events);

        // The null row passes no parameters at all. The other passes valid parameters for a type
        // that the overlay manager has no definition for.
        var result = scene.Overlays.Open(contentType is null ? null! : new OverlayParams(contentType));

        Assert.Null(result);
        Assert.Empty(events);
        Assert.Same(scene.NoInternetView, scene.Overlays.ActiveView);
        Assert.Equal(["[ContentManagerBase] : " + message], scene.Lines(LogLevel.Error, "ContentManagerBase"));
    }

    [Fact]
    public void OpenAndClose_RaiseTheEventsInOrder_AndClosedListenersFindTheManagerIdle()
    {
        using var scene = new NavigationScene();
        var trail = new List<string>();
        NavigationScene.Record(scene.Panels, trail);
        scene.InGameView.Opening += () => trail.Add("view Opening");
        scene.Panels.Closed += _ => trail.Add("idle on Closed: " + (scene.Panels.ActiveView is null && scene.Panels.ActiveParams is null));
        var parameters = new PanelParams(NavigationScene.InGame)
        {
            CloseCallback = ok => trail.Add("callback " + ok + ", idle: " + (scene.Panels.ActiveView is null)),
        };

        scene.Panels.Open(parameters);
        // Stands in for the view reporting that it has finished opening; the manager raises Opened
        // in answer to this call.
        scene.InGameView.OnOpened();
        scene.Panels.Close();

        // The manager announces the new active view before the view's own Opening. On the way out
        // it lets go of view and parameters before Closed, and the close callback comes last, so
        // listeners may open something else from either. A plain Close hands the callback false.
        Assert.Equal(
        [
            "Opening:InGamePanel", "ActiveViewChanged:InGamePanel", "view Opening", "Opened:InGamePanel",
            "Closing:InGamePanel", "Closed:InGamePanel", "idle on Closed: True", "callback False, idle: True",
        ], trail);
        Assert.Equal(["[ContentManagerBase] : Content Opened: InGamePanel"], scene.Lines(LogLevel.Info, "ContentManagerBase"));
    }

    [Fact]
    public void ManagerOpened_IsRaisedOncePerOpening_ForAViewOpenedAgainBeforeItReportedOpened()
    {
        using var scene = new NavigationScene();
        var opened = 0;
        scene.Panels.Opened += _ => opened++;

        // Three openings are closed before the view reports opened. If each left its listener on
        // the view, the single report below would be counted four times instead of once.
        for (var i = 0; i < 3; i++)
        {
            scene.Panels.Open(NavigationScene.InGame);
            scene.Panels.Close();
        }
        scene.Panels.Open(NavigationScene.InGame);
        scene.InGameView.OnOpened();

        Assert.Equal(1, opened);
    }

    [Fact]
    public void LateNoticesOfAClosedView_ReachNoManager()
    {
        using var scene = new NavigationScene();
        var events = new List<string>();
        NavigationScene.Record(scene.Panels, events);
        scene.Panels.Open(NavigationScene.InGame);
        scene.Panels.Close();
        // Drops the events of the regular open and close, so that whatever remains at the end
        // comes from the late notices.
        events.Clear();

        // A panel whose own close reports once more, and one that reports its opening after it was closed.
        scene.InGameView.OnClosed();
        scene.InGameView.OnOpened();

        Assert.Empty(events);
        Assert.Empty(scene.Lines(LogLevel.Error, "ContentManagerBase"));
    }

    [Fact]
    public void AddDefinition_OfATypeAlreadyThere_KeepsTheFirst_AndANewVariationIsAddedWithAWarning()
    {
        using var scene = new NavigationScene();

        // The type already has a default definition, so this call is refused with an error. The
        // next one uses the same type under a new variation name, where it does not clash.
        scene.Panels.AddDefinition(NavigationScene.InGame, scene.MainMenuView);
        scene.Panels.AddDefinition(NavigationScene.InGame, scene.MainMenuView, "Christmas");

        Assert.Same(scene.InGameView, scene.Panels.Definitions[NavigationScene.InGame]);
        Assert.Same(scene.MainMenuView, scene.Panels.Variations["Christmas"][NavigationScene.InGame]);
        Assert.Equal(["[ContentManagerBase] : InGamePanel alreadys EXISTS in definitions!"], scene.Lines(LogLevel.Error, "ContentManagerBase"));
        Assert.Equal(["[ContentManagerBase] : Variation Christmas does not exist. Adding new."], scene.Lines(LogLevel.Warning, "ContentManagerBase"));
    }

    [Fact]
    public void GetDefinition_FindsTheViewByClass_ButNotDefinitionsAddedAfterStartUp()
    {
        using var scene = new NavigationScene();
        // Start-up has to be over before the late view is added, since the lookup by class covers
        // only definitions known by then.
        scene.Frame();
        var late = new Engine.Scenes.SceneObject("Late").AddComponent<LatePanelView>();
        scene.Panels.AddDefinition("LatePanel", late);

        Assert.Same(scene.InGameView, scene.Panels.GetDefinition<InGamePanelView>());
        Assert.Same(scene.PopupBView, scene.Popups.GetDefinition<PopupViewB>());
        Assert.Throws<KeyNotFoundException>(() => scene.Panels.GetDefinition<LatePanelView>());
    }

    [Theory]
    [InlineData("", "Selected variation string is null or empty. Fallback to Default.")]
    [InlineData("Christmas", "Variation Christmas definitions does not exist. Fallback to Default.")]
    public void Definitions_OfAnUnusableSelection_FallBackToDefault(string selected, string message)
    {
        // Neither row has definitions for its selection: one name is empty, the other unknown. The
        // view is added without a variation and must still be found, with the reason logged as an
        // error.
        using var scene = new NavigationScene();
        var manager = new Engine.Scenes.SceneObject("Variant").AddComponent<VariantPanelManager>();
        manager.Selected = selected;
        manager.AddDefinition(NavigationScene.InGame, scene.InGameView);

        Assert.Same(scene.InGameView, manager.Definitions[NavigationScene.InGame]);
        Assert.Contains("[ContentManagerBase] : " + message, scene.Lines(LogLevel.Error, "ContentManagerBase"));
    }

    [Fact]
    public void CloseAndDo_WithNoActiveView_RunsTheActionWithinTheCall()
    {
        using var scene = new NavigationScene();
        var ran = 0;

        scene.Popups.CloseAndDo(() => ran++);

        // No frame runs before this check, so the action cannot have been put off to a later one.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void CloseAndDo_RunsTheActionOnePhysicsStepLengthAfterTheManagerClosed()
    {
        using var scene = new NavigationScene();
        scene.Popups.Open(NavigationScene.PopupA);
        // The value -1 means "not yet", which the wait below relies on when it tests for 0 or
        // more.
        double closedAt = -1, ranAt = -1;
        scene.Popups.Closed += _ => closedAt = scene.RealTime;

        scene.Popups.CloseAndDo(() => ranAt = scene.RealTime);

        Assert.True(scene.RunUntil(() => ranAt >= 0, 2));
        Assert.True(closedAt > 0, "the popup closes with its animation first");
        // The wait may not end early, but its end is noticed only when a frame runs, so two frames
        // of lateness are allowed.
        Assert.InRange(ranAt - closedAt, scene.Host.Time.FixedDeltaTime, scene.Host.Time.FixedDeltaTime + 2 * NavigationScene.Frame60);
    }

    [Fact]
    public void CloseAndDo_AgainWhileTheCloseAnimates_ReplacesThePendingAction()
    {
        using var scene = new NavigationScene();
        scene.Popups.Open(NavigationScene.PopupA);
        var ran = new List<string>();

        scene.Popups.CloseAndDo(() => ran.Add("first"));
        // One frame is not enough to finish the closing animation, so the second call arrives
        // while the first action is still pending and takes its place.
        scene.Frame();
        scene.Popups.CloseAndDo(() => ran.Add("second"));
        scene.RunFor(1);

        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void CloseAndDo_AgainAfterACloseWithinTheCall_RunsTheSecondAtOnce_AndTheFirstAfterTheWait()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.InGame);
        var ran = new List<string>();

        // This panel closes within the call, so the first action is already waiting out its delay
        // and no view is active. The second call therefore takes the path without a view and runs
        // at once, overtaking the first without cancelling it.
        scene.Panels.CloseAndDo(() => ran.Add("first"));
        scene.Panels.CloseAndDo(() => ran.Add("second"));
        Assert.Equal(["second"], ran);
        scene.RunFor(0.2);

        Assert.Equal(["second", "first"], ran);
    }

    [Fact]
    public void CloseAndDo_FromWithinItsOwnFollowUp_KeepsTheNewAction()
    {
        using var scene = new NavigationScene();
        scene.Popups.Open(NavigationScene.PopupA);
        var ran = new List<string>();

        // The action opens another popup and asks for a new follow-up while it is itself running.
        // A manager that cleared its pending action after running it, and not before, would lose
        // "second".
        scene.Popups.CloseAndDo(() =>
        {
            ran.Add("first");
            scene.Popups.Open(NavigationScene.PopupB);
            scene.Popups.CloseAndDo(() => ran.Add("second"));
        });
        // Long enough for two animated closes, each followed by its wait.
        scene.RunFor(1.5);

        Assert.Equal(["first", "second"], ran);
        Assert.Null(scene.Popups.ActiveView);
    }

    /// <summary>
    /// A class of its own, so the lookup by class cannot find it among the definitions from
    /// start-up.
    /// </summary>
    private sealed class LatePanelView : PanelView;

    /// <summary>
    /// Lets a test choose the variation that the base class reads through SelectedVariation.
    /// </summary>
    private sealed class VariantPanelManager : PanelManager
    {
        public string? Selected { get; set; }

        protected override string? SelectedVariation => Selected;
    }
}
