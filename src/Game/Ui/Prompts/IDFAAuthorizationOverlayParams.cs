using Kestrel.Navigation;
using Kestrel.Navigation.Overlays;

namespace Game.Ui.Prompts;

/// <summary>A request for the tracking prompt: whether it comes at start and whether it is the first request.</summary>
public sealed class IDFAAuthorizationOverlayParams(
    bool openedAtStart = false,
    bool isInitial = false,
    string contentType = CommonContentTypes.IDFAAuthorizationOverlay,
    bool ignoreCloseButton = false,
    bool showBackgroundImage = true,
    bool animationEnabled = true)
    : OverlayParams(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
{
    public bool OpenedAtStart { get; set; } = openedAtStart;

    public bool IsInitial { get; set; } = isInitial;
}
