namespace Engine.Ui.Typography;

/// <summary>Glyph measurements that text layout needs, at a font size given in layout units.</summary>
/// <remarks>
/// The headless default is <see cref="ApproximateFontMetrics"/>; the desktop plugs in the metrics of the TrueType
/// font it draws with (through <see cref="UiFonts.Default"/> or <see cref="Elements.Text.Font"/>), so that what is
/// laid out is what is drawn. Implementations must be pure: the same question gives the same answer.
/// </remarks>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="character"/>.</summary>
    float GetAdvance(char character, float fontSize, FontStyle style);

    /// <summary>The distance between the baselines of two lines.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>The height of the tallest glyphs above the baseline.</summary>
    float GetAscent(float fontSize);
}
