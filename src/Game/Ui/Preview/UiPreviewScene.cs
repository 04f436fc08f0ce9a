using Engine.Ui;
using Game.Ui.Scene;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Game.Ui.Preview;

/// <summary>What a preview built: the canvas, the managers and the screens.</summary>
public sealed record UiPreviewScene(
    Canvas Canvas,
    PanelManager Panels,
    PopupManager Popups,
    OverlayManager Overlays,
    GamePanels GamePanels,
    GamePrompts Prompts);
