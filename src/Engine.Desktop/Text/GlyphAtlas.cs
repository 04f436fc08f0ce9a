using Raylib_cs;

namespace Engine.Desktop.Text;

/// <summary>One rasterised size of a font: its raylib font (texture, glyph rectangles and offsets) and a codepoint lookup.</summary>
/// <remarks>Looking a glyph up is a binary search over the atlas's codepoints and allocates nothing. Owned by its
/// <see cref="FontLibrary"/>, which unloads the font.</remarks>
public sealed class GlyphAtlas
{
    private readonly int[] _codepoints;
    private readonly int[] _indices;

    internal unsafe GlyphAtlas(Font font, float spacing)
    {
        Font = font;
        Spacing = spacing;
        _codepoints = new int[font.GlyphCount];
        _indices = new int[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            _codepoints[i] = font.Glyphs[i].Value;
            _indices[i] = i;
        }
        Array.Sort(_codepoints, _indices);
        FallbackIndex = Math.Max(0, IndexOf('?'));
    }

    public Font Font { get; }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int PixelSize => Font.BaseSize;

    /// <summary>Extra space raylib puts between letters of this font, in pixels at <see cref="PixelSize"/>.</summary>
    public float Spacing { get; }

    /// <summary>The glyph drawn for codepoints the atlas lacks ('?').</summary>
    public int FallbackIndex { get; }

    /// <summary>The index of <paramref name="codepoint"/>'s glyph in <see cref="Font"/>, or -1.</summary>
    public int IndexOf(int codepoint)
    {
        var at = Array.BinarySearch(_codepoints, codepoint);
        return at < 0 ? -1 : _indices[at];
    }

    /// <summary>The glyph to draw for <paramref name="codepoint"/>: its own or the fallback.</summary>
    public int GlyphFor(int codepoint)
    {
        var index = IndexOf(codepoint);
        return index < 0 ? FallbackIndex : index;
    }
}
