/*
 * Exercises the static Nav class: how it finds the scene's managers and what HandleEscapeButton
 * does with the popup and panel that are open. A press closes a popup that has a close button,
 * leads from another panel to the main menu, and on the main menu asks the host to quit if a
 * second press follows soon enough. Tests of that time window swap the host's wall clock for a
 * manual one. Nav keeps static state, so each test starts from a new NavigationScene, which resets
 * it.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Timing;
using Kestrel.Navigation;
using Kestrel.Navigation.Panels;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class NavTests
{
    [Fact]
    public void Managers_AreFoundInTheScene_AndFoundAgainOnceDestroyed()
    {
        using var scene = new NavigationScene();
        Assert.Same(scene.Panels, Nav.Panel);
        Assert.Same(scene.Popups, Nav.Popup);
        Assert.Same(scene.Overlays, Nav.Overlay);

        SceneObject.Destroy(scene.Panels.SceneObject);
        scene.Frame();
        Assert.Null(Nav.Panel);

        // The null just read must not stick: the next lookup has to search again and find the new
        // manager.
        var replacement = new SceneObject("Panels 2").AddComponent<PanelManager>();
        Assert.Same(replacement, Nav.Panel);
    }

    [Fact]
    public void BackButton_OnAnotherPanel_ChangesToTheMainMenu()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.InGame);

        Nav.HandleEscapeButton();
        // The main menu opens one physics step after the old panel closes, not within the call, so
        // the scene has to run for a while.
        scene.RunFor(0.1);

        Assert.Same(scene.MainMenuView, scene.Panels.ActivePanelView);
        Assert.False(scene.Host.QuitRequested);
    }

    [Fact]
    public void BackButton_ClosesAPopupWithACloseButton_AndGoesOnWithThePanel()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.InGame);
        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();

        // One press does both jobs here, closing the popup and changing the panel underneath it.
        Nav.HandleEscapeButton();
        scene.RunFor(0.5);

        Assert.Null(scene.Popups.ActiveView);
        Assert.Same(scene.MainMenuView, scene.Panels.ActivePanelView);
    }

    [Fact]
    public void BackButton_LeavesAPopupWithoutCloseButtonOpen()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.MainMenu);
        // The scene assigns no close button to popup B, which is what keeps it open on a back
        // press.
        scene.Popups.Register(NavigationScene.PopupB);
        scene.Frame();

        Nav.HandleEscapeButton();
        scene.RunFor(0.5);

        Assert.Same(scene.PopupBView, scene.Popups.ActivePopupView);
    }

    /// <summary>
    /// The window excludes its upper end: 999 ms quits, exactly 1000 ms does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    [InlineData(5000, false)]
    public void BackButton_OnTheMainMenu_QuitsOnlyOnASecondPressWithinOneSecond(int millisecondsBetween, bool quits)
    {
        using var scene = new NavigationScene();
        var wall = new ManualSystemClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        // This clock moves only through Advance and no frame runs between the presses, so the gap
        // is exact.
        scene.Host.WallClock = wall;
        scene.Panels.Open(NavigationScene.MainMenu);

        Nav.HandleEscapeButton();
        Assert.False(scene.Host.QuitRequested);
        wall.Advance(TimeSpan.FromMilliseconds(millisecondsBetween));
        Nav.HandleEscapeButton();

        Assert.Equal(quits, scene.Host.QuitRequested);
    }

    [Fact]
    public void BackButton_PressTooLate_StartsANewWindow()
    {
        using var scene = new NavigationScene();
        var wall = new ManualSystemClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        scene.Host.WallClock = wall;
        scene.Panels.Open(NavigationScene.MainMenu);

        // The presses fall at 0, 1500 and 2100 ms. The second is too late to quit but starts a new
        // window, and the third comes 600 ms after it, so it quits.
        Nav.HandleEscapeButton();
        wall.Advance(TimeSpan.FromMilliseconds(1500));
        Nav.HandleEscapeButton();
        wall.Advance(TimeSpan.FromMilliseconds(600));
        Nav.HandleEscapeButton();

        Assert.True(scene.Host.QuitRequested);
    }

    [Fact]
    public void BackButton_WithNoPanel_DoesNothing()
    {
        using var scene = new NavigationScene();

        Nav.HandleEscapeButton();
        Nav.HandleEscapeButton();

        Assert.Null(scene.Panels.ActiveView);
        Assert.False(scene.Host.QuitRequested);
    }

    [Fact]
    public void EscapeKey_RunsTheBackButton_WhenANavComponentIsInTheScene()
    {
        using var scene = new NavigationScene();
        scene.Panels.Open(NavigationScene.InGame);
        scene.Input.TapKey(Key.Escape);
        scene.Frame();
        scene.RunFor(0.1);
        // Without a Nav component the key has no effect, although the static HandleEscapeButton
        // works without one.
        Assert.Same(scene.InGameView, scene.Panels.ActivePanelView);

        new SceneObject("Nav").AddComponent<Nav>();
        scene.Input.TapKey(Key.Escape);
        scene.Frame();
        scene.RunFor(0.1);

        Assert.Same(scene.MainMenuView, scene.Panels.ActivePanelView);
    }
}
