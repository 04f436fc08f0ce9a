using Kestrel.Navigation.Content;
using Kestrel.Runtime;

namespace Kestrel.Navigation.Panels;

/// <summary>The base of every panel view (a full screen).</summary>
/// <remarks>
/// A panel override of <see cref="Open(PanelParams)"/> sets itself up and calls the default.
/// <see cref="ClosePanel"/> deactivates the view and reports it closed within the call, so the manager is idle again
/// before it returns. A panel whose own <see cref="ContentBase.Close"/> override already reports (calls
/// <see cref="ContentBase.OnClosed"/>) is reported twice; the second notice only repeats its close callback.
/// </remarks>
public class PanelView : ContentBase
{
    private PanelParams? _panelParams;

    /// <summary>Hook for subclasses; the framework never invokes it.</summary>
    protected Action? _openingTransition;

    /// <summary>Hook for subclasses; the framework never invokes it.</summary>
    protected Action? _closingTransition;

    protected static KesLog Log { get; } = new("PanelView", DebugLevels.Info);

    /// <summary>The parameters of the current opening.</summary>
    public PanelParams? Parameters => _panelParams;

    /// <summary>A shallow copy of the parameters of the current opening.</summary>
    public PanelParams? GetParameters() => _panelParams?.CreateShallowCopy();

    public void OpenPanel(PanelParams panelParams)
    {
        _panelParams = panelParams;
        Open(panelParams);
    }

    /// <summary><see cref="ContentBase.Close"/> (deactivates by default), then <see cref="ContentBase.OnClosed"/>.</summary>
    public void ClosePanel()
    {
        Close();
        OnClosed();
    }

    /// <summary>Default: take the parameters and activate the view.</summary>
    protected virtual void Open(PanelParams panelParams)
    {
        Initialize(panelParams);
        InternalActivateContent();
    }
}
