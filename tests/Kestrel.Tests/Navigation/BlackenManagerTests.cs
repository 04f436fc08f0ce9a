/*
 * Pins where the shared backdrop sits in the scene tree, when it shows and which objects are
 * lifted onto it. Each test drives the popup and overlay managers of a NavigationScene and then
 * reads the backdrop's active flag, parent, sibling index or colour. An overlay takes the backdrop
 * within the Open call, while a registered popup is checked after a frame has run. When both are
 * open the overlay has precedence, and its close hands the backdrop back to the popup.
 */
using System.Numerics;
using Engine.Scenes;
using Kestrel.Navigation.Overlays;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class BlackenManagerTests
{
    [Fact]
    public void Overlay_PutsTheBackdropFirstUnderTheOverlayRoot_AndItsCloseHidesIt()
    {
        using var scene = new NavigationScene();
        var backdrop = scene.Backdrop.SceneObject;
        Assert.False(backdrop.ActiveSelf);

        scene.Overlays.Open(new LoadingOverlayParams(false));
        Assert.True(backdrop.ActiveSelf);
        Assert.Same(scene.Overlays.Node, backdrop.Node.Parent);
        // Index 0 makes the backdrop the first child, ahead of the views that share its parent.
        Assert.Equal(0, backdrop.Node.GetSiblingIndex());

        scene.Overlays.Close();
        Assert.False(backdrop.ActiveSelf);
    }

    [Fact]
    public void PopupUnderAnOverlay_LeavesTheBackdropWithTheOverlay_UntilTheOverlayCloses()
    {
        using var scene = new NavigationScene();
        var backdrop = scene.Backdrop.SceneObject;
        scene.Overlays.Open(new LoadingOverlayParams(false));

        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();
        // The popup is already active under the overlay, yet the backdrop has not moved to it.
        Assert.Same(scene.PopupAView, scene.Popups.ActivePopupView);
        Assert.Same(scene.Overlays.Node, backdrop.Node.Parent);

        scene.Overlays.Close();
        // With a popup still open, closing the overlay moves the backdrop instead of hiding it.
        Assert.True(backdrop.ActiveSelf);
        Assert.Same(scene.Popups.Node, backdrop.Node.Parent);
        Assert.Equal(0, backdrop.Node.GetSiblingIndex());
    }

    [Fact]
    public void Popup_ShowsTheBackdropUnderThePopupRoot_UntilAllPopupsHaveClosed()
    {
        using var scene = new NavigationScene();
        var backdrop = scene.Backdrop.SceneObject;
        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();
        Assert.True(backdrop.ActiveSelf);
        Assert.Same(scene.Popups.Node, backdrop.Node.Parent);
        Assert.Equal(0, backdrop.Node.GetSiblingIndex());

        scene.Popups.CloseNow();
        // The backdrop outlasts the CloseNow call and is hidden a little later, so code that
        // checks straight after the close still finds it active.
        Assert.True(backdrop.ActiveSelf);
        scene.RunFor(0.2);

        Assert.False(backdrop.ActiveSelf);
    }

    [Fact]
    public void TransparentPopup_ClearsOnlyTheBackdropAlpha_AndItsCloseRestoresIt()
    {
        using var scene = new NavigationScene();
        scene.Popups.Register(NavigationScene.Transparent);
        scene.Frame();

        Assert.Equal(new Engine.Mathematics.Color(0f, 0f, 0f, 0f), scene.Backdrop.Color);

        scene.Popups.CloseNow();
        Assert.Equal(NavigationScene.BackdropAlpha, scene.Backdrop.Alpha);
        // The remembered alpha must still be the scene's own value. Had the transparent popup
        // overwritten it with 0, later popups would get an invisible backdrop.
        Assert.Equal(NavigationScene.BackdropAlpha, scene.Blacken.InitialAlphaValue);
    }

    [Fact]
    public void TwoObjectsListingTheSamePopup_OnlyTheFirstIsLifted_KeepingItsPlaceOnScreen()
    {
        // The first list belongs to Hint and the second to Hint2, so both ask to be lifted for the
        // same popup.
        using var scene = new NavigationScene(lifts: [[NavigationScene.PopupA], [NavigationScene.PopupA]]);
        var before = scene.Hint.Node.Position;

        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();
        Assert.Same(scene.Backdrop.Node, scene.Hint.Node.Parent);
        Assert.Same(scene.Hud.Node, scene.Hint2.Node.Parent);
        Assert.Equal(before, scene.Hint.Node.Position);

        scene.Popups.CloseNow();
        Assert.Same(scene.Hud.Node, scene.Hint.Node.Parent);
        // Hint returns to its old parent and also to its old place among the siblings.
        Assert.Equal(0, scene.Hint.Node.GetSiblingIndex());
        Assert.Equal(before, scene.Hint.Node.Position);
    }

    [Fact]
    public void ObjectListingTheOverlay_IsLiftedWhileItShows_OverAPopupListingAnother()
    {
        using var scene = new NavigationScene(lifts: [[NavigationScene.PopupA], [NavigationScene.Loading]]);
        scene.Popups.Register(NavigationScene.PopupA);
        scene.Frame();
        Assert.Same(scene.Backdrop.Node, scene.Hint.Node.Parent);

        scene.Overlays.Open(new LoadingOverlayParams(false));

        // The overlay's list replaces the popup's while it shows: Hint goes back to the HUD and
        // Hint2 is lifted, and the close swaps them again.
        Assert.Same(scene.Hud.Node, scene.Hint.Node.Parent);
        Assert.Same(scene.Backdrop.Node, scene.Hint2.Node.Parent);

        scene.Overlays.Close();
        Assert.Same(scene.Backdrop.Node, scene.Hint.Node.Parent);
        Assert.Same(scene.Hud.Node, scene.Hint2.Node.Parent);
    }

    [Fact]
    public void DestroyedBackdropManager_NoLongerFollowsTheManagers()
    {
        using var scene = new NavigationScene();
        SceneObject.Destroy(scene.Blacken.SceneObject);
        // The frame separates the destruction from the opening, so the overlay opens after the
        // manager is gone. The backdrop is a separate object and can still be read.
        scene.Frame();

        scene.Overlays.Open(new LoadingOverlayParams(false));

        Assert.False(scene.Backdrop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Backdrop_IsDrawnBehindThePopup()
    {
        using var scene = new NavigationScene();
        scene.Popups.Register(NavigationScene.PopupA);
        scene.RunFor(0.5);

        var hit = scene.Host.GetSystem<Engine.Ui.Events.UiEventSystem>()!.Raycast(new Vector2(540, 960));

        // The raycast returns the object hit in front, so a backdrop placed over the popup would
        // be returned here in its place.
        Assert.Same(scene.PopupAView.SceneObject, hit.SceneObject);
    }
}
