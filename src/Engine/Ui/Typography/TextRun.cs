namespace Engine.Ui.Typography;

/// <summary>A stretch of one line in one style, placed in the element's local units (relative to its pivot, y up).</summary>
/// <param name="X">The left end of the run (where the pen starts).</param>
/// <param name="Baseline">The y of the line's baseline.</param>
/// <param name="Width">The sum of the characters' advances.</param>
/// <param name="FontSize">The size to draw at (tag size and best fit applied), in local units.</param>
/// <param name="Ascent">The font's ascent at <paramref name="FontSize"/>: the glyph box's top is <c>Baseline + Ascent</c>.</param>
/// <param name="Line">The index of the line in <see cref="TextLayout.Lines"/>.</param>
public readonly record struct TextRun(string Text, float X, float Baseline, float Width, float FontSize, float Ascent, TextStyle Style, int Line)
{
    public float Top => Baseline + Ascent;

    public string? LinkId => Style.LinkId;
}
