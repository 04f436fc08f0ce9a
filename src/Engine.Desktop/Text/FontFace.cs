using Raylib_cs;

namespace Engine.Desktop.Text;

/// <summary>One face of a typeface (regular, bold, italic or bold italic): its advances and vertical metrics, and its glyph atlases.</summary>
/// <remarks>
/// Metrics come from the font file (<see cref="TrueTypeMetrics"/>), so they are known before any window opens; the
/// atlases load on first use and need the window's OpenGL context. A face the system lacks borrows another face's
/// file and is drawn as a synthetic bold (drawn twice, one pixel apart) or slanted italic, with that face's advances.
/// Without any font file, raylib's built-in font's own advances are used. Main thread only.
/// </remarks>
public sealed class FontFace : IDisposable
{
    /// <summary>How far a synthetic italic leans: x moves this much per unit of height above the baseline.</summary>
    public const float SyntheticSlant = 0.2f;

    private const float BuiltInAscentEm = 0.8f;
    private const float BuiltInLineHeightEm = 1.2f;

    private readonly int[] _codepoints;
    private readonly float[] _advanceEm;
    private readonly float[] _asciiAdvanceEm = new float[128];
    private readonly FontFace? _source;
    private FontLibrary? _library;
    private float _questionEm;

    private FontFace(string? file, TrueTypeMetrics? metrics, int[] codepoints, FontLibrary? library, FontFace? source)
    {
        File = file;
        Metrics = metrics;
        _codepoints = codepoints;
        _library = library;
        _source = source;
        _advanceEm = new float[codepoints.Length];
        if (metrics is not null)
        {
            for (var i = 0; i < codepoints.Length; i++)
                _advanceEm[i] = metrics.AdvanceEm(codepoints[i]);
            AscentEm = metrics.AscentEm;
            LineHeightEm = metrics.LineHeightEm;
            RaylibSizePerEm = (float)(metrics.Ascender - metrics.Descender) / metrics.UnitsPerEm;
        }
        else
        {
            AscentEm = BuiltInAscentEm;
            LineHeightEm = BuiltInLineHeightEm;
            RaylibSizePerEm = 1f;
        }
        FillAsciiTable();
    }

    /// <summary>The font file drawn with, or null for raylib's built-in font.</summary>
    public string? File { get; }

    /// <summary>The file's metrics, or null for the built-in font.</summary>
    public TrueTypeMetrics? Metrics { get; }

    /// <summary>Drawn twice, a pixel apart, because the system has no bold face of its own.</summary>
    public bool SyntheticBold { get; private init; }

    /// <summary>Drawn slanted by <see cref="SyntheticSlant"/>, because the system has no italic face of its own.</summary>
    public bool SyntheticItalic { get; private init; }

    /// <summary>Baseline below the top of the glyph box, as a fraction of the em.</summary>
    public float AscentEm { get; }

    /// <summary>Raylib's size for a font whose em is 1: its sizes measure from the ascender to the descender.</summary>
    public float RaylibSizePerEm { get; }

    public float LineHeightEm { get; }

    /// <summary>The atlases of this face (created on first use; needs the window).</summary>
    public FontLibrary Library => _source?.Library ?? (_library ??= new FontLibrary(File, _codepoints));

    /// <summary>A face drawn from a font file, with metrics read from it.</summary>
    /// <exception cref="InvalidDataException">The file is not a font the metrics reader understands.</exception>
    public static FontFace FromFile(string file, int[] codepoints) =>
        new(file, TrueTypeMetrics.Load(file), codepoints, null, null);

    /// <summary>Raylib's built-in font with its own advances (needs the window).</summary>
    public static FontFace BuiltIn(int[] codepoints)
    {
        var library = new FontLibrary(null, codepoints);
        var face = new FontFace(null, null, codepoints, library, null);
        face.ReadBuiltInAdvances(library.AtlasFor(10f));
        return face;
    }

    /// <summary>This face standing in for a missing one, made bold and/or slanted when drawn.</summary>
    public FontFace Synthesize(bool bold, bool italic)
    {
        var face = new FontFace(File, Metrics, _codepoints, null, _source ?? this)
        {
            SyntheticBold = bold || SyntheticBold,
            SyntheticItalic = italic || SyntheticItalic,
        };
        Array.Copy(_advanceEm, face._advanceEm, _advanceEm.Length);
        face.FillAsciiTable();
        return face;
    }

    /// <summary>The character's advance in em: the drawn glyph's ('?' for characters without one), four spaces for a tab,
    /// nothing for other control characters and for the second half of a surrogate pair.</summary>
    public float AdvanceEm(char character)
    {
        if (character < 128)
            return _asciiAdvanceEm[character];
        var codepoint = DrawnCodepoint(character);
        if (codepoint < 0)
            return 0f;
        var at = Array.BinarySearch(_codepoints, codepoint);
        return at < 0 ? _questionEm : _advanceEm[at];
    }

    /// <summary>What is drawn for a UTF-16 unit: its codepoint, '?' for the first half of a surrogate pair, -1 for nothing.</summary>
    public static int DrawnCodepoint(char character)
    {
        if (character < ' ' || character == '\u007F' || char.IsLowSurrogate(character))
            return -1;
        return char.IsHighSurrogate(character) ? '?' : character;
    }

    public void Dispose()
    {
        // A stand-in face draws with its source's atlases; the source disposes them.
        _library?.Dispose();
        _library = null;
    }

    private unsafe void ReadBuiltInAdvances(GlyphAtlas atlas)
    {
        var font = atlas.Font;
        for (var i = 0; i < _codepoints.Length; i++)
        {
            var glyph = atlas.GlyphFor(_codepoints[i]);
            var advance = font.Glyphs[glyph].AdvanceX;
            var width = advance == 0 ? font.Recs[glyph].Width : advance;
            _advanceEm[i] = (width + atlas.Spacing) / font.BaseSize;
        }
        FillAsciiTable();
    }

    private void FillAsciiTable()
    {
        var question = Array.BinarySearch(_codepoints, '?');
        _questionEm = question < 0 ? 0.5f : _advanceEm[question];
        for (var c = 0; c < 128; c++)
        {
            var at = Array.BinarySearch(_codepoints, c);
            _asciiAdvanceEm[c] = DrawnCodepoint((char)c) < 0 ? 0f : at < 0 ? _questionEm : _advanceEm[at];
        }
        var space = Array.BinarySearch(_codepoints, ' ');
        _asciiAdvanceEm['\t'] = 4f * (space < 0 ? _questionEm : _advanceEm[space]);
    }
}
