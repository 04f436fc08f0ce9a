namespace Kestrel.Navigation.Popups;

/// <summary>One entry of the popup waiting list: an open request or a restore request.</summary>
public sealed class ViewInfo
{
    /// <summary>What to open; for a restore, the parameters of the popup's previous opening.</summary>
    public PopupParams? Params;

    /// <summary>A restore request.</summary>
    public bool Restore;

    /// <summary>The argument handed to the popup's restore.</summary>
    public object? RestoreArgs;

    public ViewInfo(PopupParams? parameters, bool restore, object? restoreArgs)
    {
        Params = parameters;
        Restore = restore;
        RestoreArgs = restoreArgs;
    }

    public static ViewInfo CreateOpenInfo(PopupParams parameters) => new(parameters, false, null);

    /// <summary>A restore entry for the popup registered as <paramref name="contentType"/> with <see cref="Nav.Popup"/>.</summary>
    /// <exception cref="KeyNotFoundException">The content type is not registered.</exception>
    public static ViewInfo CreateRestoreInfo(string contentType, object? restoreArgs) =>
        CreateRestoreInfo(Nav.Popup ?? throw new InvalidOperationException("There is no popup manager in the scene."),
            contentType, restoreArgs);

    internal static ViewInfo CreateRestoreInfo(PopupManager manager, string contentType, object? restoreArgs) =>
        new(manager.GetPopupView(contentType)?.Params as PopupParams, true, restoreArgs);
}
