namespace Kestrel.Navigation.Overlays;

/// <summary>The parameters of the loading overlay ("LoadingOverlay").</summary>
public class LoadingOverlayParams : OverlayParams
{
    public LoadingOverlayParams(bool animationEnabled = true)
        : base(CommonContentTypes.LoadingOverlay, false, true, animationEnabled)
    {
    }
}
