namespace Kestrel.Navigation;

/// <summary>A panel view with animations of its own, for which the popup manager waits before it opens a popup.</summary>
public interface IPanelAnimationsHandler
{
    /// <summary>Raised when the panel's animations are over (or were skipped).</summary>
    event Action<bool>? AllAnimationsFinished;

    bool IsAnimationsFinished();
}
