/*
 * Tests how the panel manager opens, closes and swaps panels, of which one at most is active. Open
 * refuses while a panel is open, whereas ChangePanel closes that panel at once and opens the next
 * a physics step later, so tests of a swap run frames before they look at the new panel. Other
 * tests cover the parameters handed to a view, the close callback, failed lookups and log output.
 * Timing is read from scene.RealTime inside event handlers.
 */
using Engine.Logging;
using Kestrel.Navigation.Panels;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class PanelManagerTests
{
    [Fact]
    public void ChangePanel_ClosesAtOnce_AndOpensTheNextOnePhysicsStepLater_WithNoPanelInBetween()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.MainMenu);
        double closedAt = -1, openingAt = -1;
        scene.Panels.Closed += _ => closedAt = scene.RealTime;
        scene.Panels.Opening += _ => openingAt = scene.RealTime;

        scene.Panels.ChangePanel(NavigationScene.InGame);

        // No frame has run yet, so the old panel was closed within the call, and for a while no
        // panel is active.
        Assert.Null(scene.Panels.ActivePanelView);
        Assert.False(scene.MainMenuView.SceneObject.ActiveSelf);
        Assert.Same(scene.MainMenuView, scene.Panels.PreviousPanelView);
        scene.Frame();
        Assert.Null(scene.Panels.ActivePanelView);

        Assert.True(scene.RunUntil(() => scene.Panels.ActivePanelView is not null, 1));
        Assert.Same(scene.InGameView, scene.Panels.ActivePanelView);
        Assert.True(scene.InGameView.SceneObject.ActiveSelf);
        var gap = openingAt - closedAt;
        // The gap is at least one full physics step. Two frames of slack allow for the step and
        // the opening being noticed only at frame boundaries.
        Assert.InRange(gap, scene.Host.Time.FixedDeltaTime, scene.Host.Time.FixedDeltaTime + 2 * NavigationScene.Frame60);
    }

    [Fact]
    public void ChangePanel_WithNoPanelOpen_OpensWithinTheCall()
    {
        using var scene = new NavigationScene();

        // With nothing to close there is no wait, so the panel is active without running a frame.
        scene.Panels.ChangePanel(NavigationScene.InGame);

        Assert.Same(scene.InGameView, scene.Panels.ActivePanelView);
    }

    [Fact]
    public void ChangePanel_ToTheOpenPanel_DoesNothing_EvenWithOtherParameters()
    {
        using var scene = new NavigationScene();
        var first = new PanelParams(NavigationScene.InGame);
        scene.Panels.Open(first);
        var events = new List<string>();
        // Recording starts after the first Open, so any event in the list would come from
        // ChangePanel. The 0.2 s run below also catches a delayed reopening.
        NavigationScene.Record(scene.Panels, events);

        scene.Panels.ChangePanel(new PanelParams(NavigationScene.InGame));
        scene.RunFor(0.2);

        Assert.Empty(events);
        // The view still holds the first instance; the parameters of the ignored call are dropped.
        Assert.Same(first, scene.InGameView.Parameters);
        Assert.Same(scene.InGameView, scene.Panels.ActivePanelView);
    }

    [Fact]
    public void Open_WhileAPanelIsOpen_ReturnsNone_AndLogsAlreadyOpened()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.MainMenu);

        var result = scene.Panels.Open(NavigationScene.InGame);

        Assert.Null(result);
        Assert.Same(scene.MainMenuView, scene.Panels.ActivePanelView);
        Assert.False(scene.InGameView.SceneObject.ActiveSelf);
        Assert.Equal(["[PanelManager] : MainMenuPanel is ALREADY opened. Close it or use ChangePanel"],
            scene.Lines(LogLevel.Error, "PanelManager"));
    }

    [Fact]
    public void Close_LeavesNoActivePanel_AndRemembersTheClosedOne()
    {
        using var scene = new NavigationScene();
        var closedWith = new List<bool>();
        // Collecting the values in a list checks two things at once: the callback ran exactly
        // once, and it received the IsSuccess value set before Close.
        var parameters = new PanelParams(NavigationScene.InGame) { CloseCallback = closedWith.Add };
        scene.Panels.Open(parameters);
        scene.InGameView.IsSuccess = true;

        scene.Panels.Close();

        Assert.Null(scene.Panels.ActivePanelView);
        Assert.Same(scene.InGameView, scene.Panels.PreviousPanelView);
        Assert.False(scene.InGameView.SceneObject.ActiveSelf);
        Assert.Equal([true], closedWith);
    }

    [Fact]
    public void GetPanelView_OfAnUnregisteredType_ThrowsNamingIt()
    {
        using var scene = new NavigationScene();

        var error = Assert.Throws<ArgumentException>(() => scene.Panels.GetPanelView("ShopPanel"));

        // Only the start is compared, because ArgumentException can append the parameter name to
        // its message.
        Assert.StartsWith("Content type ShopPanel is not defined as a panel!", error.Message, StringComparison.Ordinal);
        Assert.Same(scene.InGameView, scene.Panels.GetPanelView(NavigationScene.InGame));
    }

    [Fact]
    public void GetParameters_IsACopyOfTheSameClass()
    {
        using var scene = new NavigationScene();
        var parameters = new ScorePanelParams(NavigationScene.InGame) { Score = 7 };
        scene.Panels.Open(parameters);

        var copy = scene.InGameView.GetParameters();

        // IsType demands the exact class, so a copy made as a plain PanelParams, which would lose
        // Score, fails here.
        var score = Assert.IsType<ScorePanelParams>(copy);
        Assert.NotSame(parameters, score);
        Assert.Equal(7, score.Score);
        Assert.Equal(NavigationScene.InGame, score.ContentType);
    }

    [Fact]
    public void DebugLines_AreBelowTheManagersLevel_AndNotWritten()
    {
        // The scene turns KesLog's debug mode on by default, so the missing lines are due to the
        // manager's own log level and not to that switch.
        using var scene = new NavigationScene();

        scene.Panels.ChangePanel(NavigationScene.InGame);
        scene.Panels.Close();

        Assert.DoesNotContain(scene.Log.Lines, l => l.Message.Contains("[DEBUG]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds a property that PanelParams does not have, so the copy test can tell whether values of
    /// a derived class survive.
    /// </summary>
    private sealed class ScorePanelParams(string contentType) : PanelParams(contentType)
    {
        public int Score { get; set; }
    }
}
