/*
 * Assembles the navigation layer under one canvas. Build first makes a full-size holder for each
 * of the three managers, then the backdrop, then the BlackenManager, which is wired to the popup
 * and overlay holders and to the backdrop. The views are built and registered last, since they
 * need the managers to exist. The returned record exposes the managers, while the backdrop is
 * reachable only through the BlackenManager.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Game.Ui.Scene;
using Engine.Scenes;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Game.Content;

/// <summary>The navigation managers of the game scene with their "Default" tables filled by the game's views, and the
/// darkening backdrop behind popups and overlays.</summary>
public sealed record GameNavigation(PanelManager Panels, PopupManager Popups, OverlayManager Overlays, BlackenManager Blacken)
{
    public const float BackdropAlpha = 0.6f;

    /// <summary>Builds the managers on <paramref name="canvas"/>; call inside a template build.</summary>
    public static GameNavigation Build(Canvas canvas)
    {
        var root = canvas.RectTransform;
        var panels = Stretched("Panels", root).SceneObject.AddComponent<PanelManager>();
        var popups = Stretched("Popups", root).SceneObject.AddComponent<PopupManager>();
        var overlays = Stretched("Overlays", root).SceneObject.AddComponent<OverlayManager>();

        var backdropElement = Stretched("Backdrop", root);
        var backdrop = backdropElement.SceneObject.AddComponent<RawImage>();
        backdrop.Color = new Color(0f, 0f, 0f, BackdropAlpha);
        // Starts inactive; otherwise the black image would dim the screen before any popup or
        // overlay opens.
        backdropElement.SceneObject.SetActive(false);

        var blacken = UiObjects.Create<BlackenManager>("Blacken", root);
        blacken.PopupRoot = popups.SceneObject.Node;
        blacken.OverlayRoot = overlays.SceneObject.Node;
        blacken.BackgroundObject = backdropElement.SceneObject.Node;
        blacken.BackgroundObjectImage = backdrop;

        GameUiBuilder.Register(panels, GameUiBuilder.BuildPanels(RectTransformOf(panels)));
        GameUiBuilder.FitCanvas(canvas);
        PromptsBuilder.BuildAndRegister(popups, overlays);
        return new GameNavigation(panels, popups, overlays, blacken);
    }

    /// <summary>
    /// Reuses the rectangle that Stretched already gave the manager's object, so the panels fill
    /// the same area.
    /// </summary>
    private static RectTransform RectTransformOf(Component component) => component.SceneObject.GetOrAddComponent<RectTransform>();

    private static RectTransform Stretched(string name, RectTransform parent)
    {
        var element = UiObjects.CreateElement(name, parent);
        // Anchors at opposite corners with no size offset make the element match its parent's
        // size, including after a resize.
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.One;
        element.SizeDelta = Vector2.Zero;
        return element;
    }
}
