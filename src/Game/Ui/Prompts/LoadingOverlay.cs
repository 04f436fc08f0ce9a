using Kestrel.Navigation.Overlays;

namespace Game.Ui.Prompts;

/// <summary>A full-screen "loading" overlay with a spinner; the overlay view's default opening and closing.</summary>
public sealed class LoadingOverlay : OverlayView
{
}
