/*
 * Registers a view of the wrong kind with each of the three content managers and checks that
 * opening it is refused without a trace. The same steps run against the common manager base, with
 * a small helper hiding that each manager opens in its own way. A proper view is opened afterwards
 * to show that the refusal left the manager usable.
 */
using Engine.Logging;
using Kestrel.Navigation.Content;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Kestrel.Tests.Navigation;

/// <summary>A view registered with a manager of another kind is refused with an error line, before the manager takes it up.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WrongKindOfViewTests
{
    private const string Wrong = "WrongKind";

    public enum Kind
    {
        Panel,
        Popup,
        Overlay,
    }

    [Theory]
    [InlineData(Kind.Panel, "a panel")]
    [InlineData(Kind.Popup, "a popup")]
    [InlineData(Kind.Overlay, "an overlay")]
    public void Open_RefusesTheView_AndTheManagerStaysIdleAndUsable(Kind kind, string kindName)
    {
        using var scene = new NavigationScene();
        ContentManagerBase manager = kind switch
        {
            Kind.Panel => scene.Panels,
            Kind.Popup => scene.Popups,
            _ => scene.Overlays,
        };
        // A view of another kind than the manager's: a popup among the panels, a panel among the popups and overlays.
        manager.AddDefinition(Wrong, kind == Kind.Panel ? scene.PopupAView : scene.MainMenuView);
        var trail = new List<string>();
        // Recording starts before the refused attempt, so any event it raised would be caught.
        NavigationScene.Record(manager, trail);

        var opened = Open(scene, kind, Wrong);
        // Gives a delayed opening the chance to show up before the state is checked.
        scene.Frames(3);

        Assert.Null(opened);
        Assert.Null(manager.ActiveView);
        Assert.Null(manager.ActiveParams);
        Assert.Empty(trail);
        // Neither of the two views that can be the misplaced one may have been activated.
        Assert.False(scene.MainMenuView.SceneObject.ActiveSelf);
        Assert.False(scene.PopupAView.SceneObject.ActiveSelf);
        var error = Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"The view registered as {Wrong}", error.Message);
        Assert.Contains($"is not {kindName} view", error.Message);

        var proper = kind switch
        {
            Kind.Panel => NavigationScene.MainMenu,
            Kind.Popup => NavigationScene.PopupB,
            _ => NavigationScene.Loading,
        };
        Assert.NotNull(Open(scene, kind, proper));
        Assert.True(manager.CompareActiveContentType(proper));
        // The first entry belongs to the proper view, which confirms once more that the refused
        // one raised nothing.
        Assert.Equal("Opening:" + proper, trail[0]);
    }

    private static ContentBase? Open(NavigationScene scene, Kind kind, string contentType) => kind switch
    {
        Kind.Panel => scene.Panels.Open(new PanelParams(contentType)),
        Kind.Popup => scene.Popups.Open(contentType),
        _ => scene.Overlays.Open(new OverlayParams(contentType, false, true, true)),
    };
}
