using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Kestrel.Navigation.Overlays;
using Kestrel.Navigation.Panels;
using Kestrel.Navigation.Popups;
using Kestrel.Runtime;

namespace Kestrel.Navigation;

/// <summary>The facade through which code reaches the panel, popup and overlay managers, and the back-button rule.</summary>
/// <remarks>
/// <para>Each manager is looked up once (the first active one in the running host's scene) and cached; a cached
/// manager that has been destroyed is looked up again. With none in the scene the property is null.</para>
/// <para>The back button: a <see cref="Nav"/> component placed in the scene runs <see cref="HandleEscapeButton"/>
/// when the escape key goes down (read from the host's input). Without one, nothing calls it. The double-press
/// window is measured on the host's wall clock (UTC). Process-wide state, main thread only.</para>
/// </remarks>
public sealed class Nav : VelaNavigation
{
    /// <summary>Two back presses on the main menu closer together than this quit the application.</summary>
    public const double QuitPressWindowMilliseconds = 1000;

    private static PanelManager? _panel;
    private static PopupManager? _popup;
    private static OverlayManager? _overlay;
    private static DateTime _lastQuitRequested = DateTime.MinValue;

    /// <summary>The panel manager of the scene, or null.</summary>
    public static PanelManager? Panel => Find(ref _panel);

    /// <summary>The popup manager of the scene, or null.</summary>
    public static PopupManager? Popup => Find(ref _popup);

    /// <summary>The overlay manager of the scene, or null.</summary>
    public static OverlayManager? Overlay => Find(ref _overlay);

    /// <summary>The back button: closes a popup that has a close button, returns to the main menu, or quits on a second press there within one second.</summary>
    public static void HandleEscapeButton()
    {
        if (Popup is { ActivePopupView.CloseButton: not null } popups)
            popups.Close();
        if (Panel is not { ActivePanelView: { } activePanel } panels)
            return;
        if (activePanel.ContentType != CommonContentTypes.MainMenuPanel)
        {
            panels.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }
        var now = EngineHost.Current.WallClock.UtcNow;
        if ((now - _lastQuitRequested).TotalMilliseconds < QuitPressWindowMilliseconds)
            Application.Quit();
        else
            _lastQuitRequested = now;
    }

    /// <summary>Forgets the cached managers and the last back press (test isolation).</summary>
    public static void ResetForTests()
    {
        _panel = null;
        _popup = null;
        _overlay = null;
        _lastQuitRequested = DateTime.MinValue;
    }

    protected override void Update()
    {
        if (SceneObject.Scene.Host.Input.GetKeyDown(Key.Escape))
            HandleEscapeButton();
    }

    private static T? Find<T>(ref T? cached) where T : Component
    {
        if (cached.IsLiveInCurrentHost())
            return cached;
        cached = EngineHost.HasCurrent ? EngineHost.Current.Scene.FindFirstObjectOfType<T>() : null;
        return cached;
    }
}
