using Engine.Ui.Elements;
using Kestrel.Navigation.Content;

namespace Kestrel.Navigation.Panels;

/// <summary>The parameters of one panel opening; subclasses carry a panel's own data.</summary>
public class PanelParams : ContentParams
{
    public PanelParams()
    {
    }

    public PanelParams(string contentType) : base(contentType)
    {
    }

    /// <summary>Offered to panels for a transition picture; the framework does not read it.</summary>
    public Image? TransitionImage { get; set; }

    /// <summary>A field-by-field copy of the same class.</summary>
    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
