namespace Kestrel.Navigation.Popups;

/// <summary>The parameters of an async popup: how long to wait for its content and which loading overlay to show meanwhile.</summary>
public class AsyncPopupParams : PopupParams
{
    /// <summary>The longest wait for the content, in seconds; -1 waits without limit.</summary>
    public int WaitTimeInSeconds;

    /// <summary>Show a loading overlay while the content loads.</summary>
    public bool ShowLoadingOverlay;

    /// <summary>That overlay's content type.</summary>
    public string LoadingOverlayContentType;

    /// <param name="loadingOverlayContentType">"LoadingOverlay" when none or empty.</param>
    /// <param name="customOpeningAnimation">Accepted for the callers' sake; not stored.</param>
    public AsyncPopupParams(string contentType, int waitTimeInSeconds = -1, bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null, NavigationType navigationType = NavigationType.Queue,
        object? customOpeningAnimation = null, bool forceShow = false)
        : base(contentType, navigationType, forceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        LoadingOverlayContentType = string.IsNullOrEmpty(loadingOverlayContentType)
            ? CommonContentTypes.LoadingOverlay
            : loadingOverlayContentType;
    }

    /// <summary>Wraps plain parameters: content type, navigation type and force flag are copied (not the callbacks); the loading overlay is shown.</summary>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = -1)
        : base((popupParams ?? throw new ArgumentNullException(nameof(popupParams))).ContentType!,
            popupParams.NavigationType, popupParams.ForceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = true;
        LoadingOverlayContentType = CommonContentTypes.LoadingOverlay;
    }
}
