using Engine.Mathematics;

namespace Engine.Ui.Typography;

/// <summary>The rich-text state of a stretch of text.</summary>
/// <param name="Color">The tag colour, or null for the element's own colour.</param>
/// <param name="Size">The tag font size, or null for the element's size.</param>
/// <param name="LinkId">The identifier of the enclosing link, or null.</param>
public readonly record struct TextStyle(FontStyle FontStyle, Color? Color, float? Size, string? LinkId)
{
    public static TextStyle Plain => default;

    public bool Bold => (FontStyle & FontStyle.Bold) != 0;

    public bool Italic => (FontStyle & FontStyle.Italic) != 0;
}
