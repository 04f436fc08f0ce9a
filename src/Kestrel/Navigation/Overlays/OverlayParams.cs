using Kestrel.Navigation.Content;

namespace Kestrel.Navigation.Overlays;

/// <summary>The parameters of one overlay opening.</summary>
/// <remarks><see cref="IgnoreCloseButton"/> and <see cref="ShowBackgroundImage"/> are carried for the overlay views; the framework reads only <see cref="AnimationEnabled"/>.</remarks>
public class OverlayParams : ContentParams
{
    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }

    public bool IgnoreCloseButton { get; set; }

    public bool ShowBackgroundImage { get; set; }

    /// <summary>Pop in and out (0.3 s and 0.2 s); without it the overlay opens and closes within the call.</summary>
    public bool AnimationEnabled { get; set; }
}
