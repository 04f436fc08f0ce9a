namespace Kestrel.Navigation.Overlays;

/// <summary>The views about to show: a popup's and an overlay's content type, or none.</summary>
public readonly record struct ViewState(string? Popup, string? Overlay);
