using Engine.Platform;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Kestrel.Navigation.Overlays;

namespace Game.Ui.Prompts;

/// <summary>The consent notice; a tap on a link of its text opens that link's address.</summary>
/// <remarks>Only web addresses (http and https) are opened: a link identifier is scene data, but it reaches the
/// platform's address opener, so anything else is refused with a warning.</remarks>
public sealed class ConsentOverlay : OverlayView, IPointerClickHandler
{
    internal Text? _linkText;

    public Text? LinkText => _linkText;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_linkText?.FindLinkAt(eventData.Position) is not { } link)
            return;
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            Application.OpenUrl(uri.AbsoluteUri);
        else
            Engine.Logging.PlatformLog.Warning($"[ConsentOverlay]: the link '{link}' is not a web address; it was not opened.");
    }

    /// <summary>The OK button; the notice asks nothing back.</summary>
    public void OnOkButtonClicked()
    {
    }
}
