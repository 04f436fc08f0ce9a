using Kestrel.Backend;
using Kestrel.Navigation;
using Kestrel.Navigation.Popups;

namespace Game.Ui.Prompts;

/// <summary>Wires the common prompts to the backend client: the update-required popup and the tracking prompt.</summary>
/// <remarks>Run <see cref="Initialize"/> once when the application has loaded. A prompt requested while another overlay
/// shows waits for that overlay to close. Main thread only.</remarks>
public static class CommonUiController
{
    private static bool _openedAtStart;
    private static bool _isInitial;
    private static bool _initialized;

    public static void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        KesGmControllerBase.UpdateRequired += OnUpdateRequired;
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated += OnIDFACustomUiAuthorizationInitiated;
    }

    public static void OnUpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    public static void OnIDFACustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        _openedAtStart = openedAtStart;
        _isInitial = isInitial;
        if (Nav.Overlay is not { } overlays)
            return;
        if (overlays.ActiveView is null)
        {
            OpenPrompt();
            return;
        }
        void OpenWhenClosed(string closedType)
        {
            overlays.Closed -= OpenWhenClosed;
            OpenPrompt();
        }
        overlays.Closed += OpenWhenClosed;
    }

    /// <summary>Drops the wiring and the stored request (test isolation).</summary>
    public static void ResetForTests()
    {
        KesGmControllerBase.UpdateRequired -= OnUpdateRequired;
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated -= OnIDFACustomUiAuthorizationInitiated;
        _initialized = false;
        _openedAtStart = false;
        _isInitial = false;
    }

    private static void OpenPrompt() =>
        Nav.Overlay?.Open(new IDFAAuthorizationOverlayParams(_openedAtStart, _isInitial, CommonContentTypes.IDFAAuthorizationOverlay));
}
