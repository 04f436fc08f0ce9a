using Kestrel.Navigation.Content;
using Kestrel.Runtime;

namespace Kestrel.Navigation.Overlays;

/// <summary>Opens the overlays (screens above everything), one at a time when asked by content type.</summary>
/// <remarks><see cref="Open(string)"/> refuses while an overlay is active; <see cref="Open(OverlayParams)"/> does
/// not check. Main thread only.</remarks>
public class OverlayManager : ContentManagerBase
{
    protected override string KindName => "an overlay";

    protected override bool IsOwnKind(ContentBase view) => view is OverlayView;

    protected static new KesLog Log { get; } = new("ContentManagerBase", DebugLevels.Info);

    /// <summary>The overlay that closed last.</summary>
    public OverlayView? PreviousOverlayView { get; private set; }

    public OverlayView? ActiveOverlayView => ActiveView as OverlayView;

    /// <summary>Opens <paramref name="contentType"/> with animation; none (with an error line) while an overlay is active.</summary>
    public ContentBase? Open(string contentType)
    {
        if (ActiveView is { } active)
        {
            Log.Error(string.Format("Can NOT open {0} overlay because {1} is ALREADY active!", contentType, active.ContentType));
            return null;
        }
        return Open(new OverlayParams(contentType, false, true, true));
    }

    /// <summary>Opens the overlay of <paramref name="overlayParams"/>, whether or not another is active.</summary>
    public virtual ContentBase? Open(OverlayParams overlayParams)
    {
        Log.Debug("Opening Overlay: " + overlayParams?.ContentType);
        if (Initialize(overlayParams) is not { } view)
            return null;
        var overlay = (OverlayView)view;
        overlay.OpenOverlay(overlayParams!);
        return view;
    }

    /// <exception cref="KeyNotFoundException">The content type is not registered.</exception>
    /// <exception cref="InvalidCastException">The registered view is not an overlay view.</exception>
    public OverlayView GetOverlayView(string contentType) => (OverlayView)Definitions[contentType]!;

    public void CloseButtonClicked()
    {
        if (ActiveOverlayView is not { } active)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        active.CloseButtonClicked();
    }

    public override void Close()
    {
        base.Close();
        if (ActiveOverlayView is not { } active)
            return;
        Log.Debug("Closing Overlay: " + active.ContentType);
        active.CloseOverlay();
    }

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveOverlayView is { } active)
        {
            PreviousOverlayView = active;
            Log.Debug("Overlay Closed: " + active.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
