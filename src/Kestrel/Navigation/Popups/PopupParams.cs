using Kestrel.Navigation.Content;

namespace Kestrel.Navigation.Popups;

/// <summary>The parameters of one popup opening.</summary>
/// <remarks>Two popup parameters are equal when they are the same object or name the same content type (the
/// object form also asks for the same class); the hash is the content type's.</remarks>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    /// <summary>The front entry opens even when the active panel's black list bars it; the opener switch still applies.</summary>
    public bool ForceShow;

    /// <param name="showBackgroundImage">Accepted for the callers' sake; not stored.</param>
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false,
        bool showBackgroundImage = true) : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
    }

    /// <summary>Where the registration joins the waiting list.</summary>
    public NavigationType NavigationType { get; set; }

    /// <summary>Set to the manager's <see cref="PopupManager.CurrentOrder"/> when the popup opens; for the view's use.</summary>
    public int SortingOrder { get; set; }

    public bool Equals(PopupParams? other) =>
        ReferenceEquals(this, other) || (other is not null && ContentType == other.ContentType);

    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj) || (obj is PopupParams other && other.GetType() == GetType() && Equals(other));

    public override int GetHashCode() => ContentType?.GetHashCode(StringComparison.Ordinal) ?? 0;
}
