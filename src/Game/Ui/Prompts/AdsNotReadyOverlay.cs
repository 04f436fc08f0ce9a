using Kestrel.Navigation.Overlays;

namespace Game.Ui.Prompts;

/// <summary>Tells the player a video is not ready yet; the overlay view's default opening and closing.</summary>
public sealed class AdsNotReadyOverlay : OverlayView
{
}
