using Engine.Scenes;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;

namespace Kestrel.Navigation;

/// <summary>A scene component holding references to the three managers; <see cref="Nav"/> finds the managers itself and does not read them.</summary>
public class VelaNavigation : Behaviour
{
    public PanelManager? PanelManager { get; set; }

    public PopupManager? PopupManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }
}
