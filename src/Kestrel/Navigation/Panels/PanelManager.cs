using Kestrel.Navigation.Content;
using Kestrel.Runtime;

namespace Kestrel.Navigation.Panels;

/// <summary>Opens the full-screen panels, one at a time, and changes from one to another.</summary>
/// <remarks>
/// <para><see cref="Open(PanelParams)"/> refuses while a panel is open; <see cref="ChangePanel(PanelParams)"/>
/// closes the open panel at once and opens the next one physics-step length (real time) after the manager's
/// <see cref="ContentManagerBase.Closed"/> event, with no panel active in between; with no panel open it opens
/// within the call. Main thread only.</para>
/// </remarks>
public class PanelManager : ContentManagerBase
{
    protected override string KindName => "a panel";

    protected override bool IsOwnKind(ContentBase view) => view is PanelView;

    protected static new KesLog Log { get; } = new("PanelManager", DebugLevels.Info);

    /// <summary>The panel that closed last.</summary>
    public PanelView? PreviousPanelView { get; private set; }

    /// <summary>The active view as a panel view, or none.</summary>
    public PanelView? ActivePanelView => ActiveView as PanelView;

    public ContentBase? Open(string contentType) => Open(new PanelParams(contentType));

    /// <summary>Opens the panel of <paramref name="panelParams"/>; none (with an error line) while another panel is open.</summary>
    public virtual ContentBase? Open(PanelParams panelParams)
    {
        if (ActiveView is { } active)
        {
            Log.Error(active.ContentType + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }
        Log.Debug("Opening Panel: " + panelParams?.ContentType);
        if (Initialize(panelParams) is null)
            return null;
        var view = ActivePanelView!;
        view.OpenPanel(panelParams!);
        return view;
    }

    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>Closes the open panel and opens <paramref name="panelParams"/>'s one physics-step length later; nothing when that panel is the open one.</summary>
    public void ChangePanel(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        if (ActivePanelView is { } active && active.ContentType == panelParams.ContentType)
            return;
        Log.Debug("Changing Panel To: " + panelParams.ContentType);
        CloseAndDo(() => Open(panelParams));
    }

    /// <summary>The registered view of <paramref name="contentType"/> as a panel view (none for a view of another kind).</summary>
    /// <exception cref="ArgumentException">The content type is not in the table.</exception>
    public PanelView? GetPanelView(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var view))
            throw new ArgumentException(string.Format("Content type {0} is not defined as a panel!", contentType), nameof(contentType));
        return view as PanelView;
    }

    /// <summary>Raises <see cref="ContentManagerBase.Closing"/> and closes the open panel; the manager is idle when it returns.</summary>
    public override void Close()
    {
        base.Close();
        if (ActivePanelView is not { } active)
            return;
        Log.Debug("Closing Panel: " + active.ContentType);
        active.ClosePanel();
    }

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActivePanelView is { } active)
        {
            PreviousPanelView = active;
            Log.Debug("Panel Closed: " + active.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
