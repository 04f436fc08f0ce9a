namespace Engine.Ui.Layout;

/// <summary>One axis of a layout rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}
