/*
 * Listens to the connection only while it is open: Open subscribes to the static StatusChanged
 * event, a report of a working connection closes the overlay, and Close or OnDestroy unsubscribes.
 */
using Kestrel.Backend;
using Kestrel.Navigation.Overlays;

namespace Game.Ui.Prompts;

/// <summary>Shown while the device is off line; it closes itself when the connection comes back.</summary>
public sealed class NoInternetOverlay : OverlayView
{
    private bool _listening;

    protected override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        // Without the flag, opening twice would attach two handlers and StopListening would remove
        // one.
        if (!_listening)
        {
            InternetConnectionController.StatusChanged += OnStatusChanged;
            _listening = true;
        }
    }

    protected override void Close()
    {
        base.Close();
        StopListening();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening)
            InternetConnectionController.StatusChanged -= OnStatusChanged;
        _listening = false;
    }

    private void OnStatusChanged(bool isConnected)
    {
        if (isConnected)
            CloseOverlay();
    }
}
