namespace Kestrel.Navigation.Content;

/// <summary>The parameters of one opening: which content to open and what to call when it has opened and closed.</summary>
/// <remarks>The base of <c>PanelParams</c>, <c>PopupParams</c> and <c>OverlayParams</c>; subclasses carry a view's own data.</remarks>
public class ContentParams
{
    public ContentParams()
    {
    }

    public ContentParams(string contentType) => ContentType = contentType;

    /// <summary>Which definition to open.</summary>
    public string? ContentType { get; set; }

    /// <summary>Invoked after the content has closed, with the view's success flag.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Invoked after the content has finished opening.</summary>
    public Action? OpenCallback { get; set; }
}
