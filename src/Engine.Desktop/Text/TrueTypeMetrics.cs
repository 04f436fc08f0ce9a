using System.Buffers.Binary;

namespace Engine.Desktop.Text;

/// <summary>The horizontal metrics of a TrueType or OpenType font file: advances per character, ascender, descender and line gap.</summary>
/// <remarks>
/// Read from the file's <c>head</c>, <c>hhea</c>, <c>hmtx</c> and <c>cmap</c> tables, the same numbers the font
/// rasteriser places glyphs with, before any rounding to whole pixels. The vertical metrics are the <c>hhea</c> ones
/// (what raylib puts the glyph tops at). Kerning is not read: the text drawer does not kern. Immutable after loading.
/// </remarks>
public sealed class TrueTypeMetrics
{
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphs;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> glyphs)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _glyphs = glyphs;
    }

    /// <summary>Font units per em (2048 for DejaVu Sans).</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount => _advances.Length;

    /// <summary>The ascender as a fraction of the em.</summary>
    public float AscentEm => (float)Ascender / UnitsPerEm;

    /// <summary>Baseline to baseline, as a fraction of the em.</summary>
    public float LineHeightEm => (float)(Ascender - Descender + LineGap) / UnitsPerEm;

    /// <exception cref="InvalidDataException">The file is not a font this reader understands, or is damaged.</exception>
    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    /// <exception cref="InvalidDataException">The bytes are not a font this reader understands, or are damaged.</exception>
    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> font)
    {
        var version = U32(font, 0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException("Not a TrueType or OpenType font (a collection or another format).");
        var head = Table(font, "head");
        var hhea = Table(font, "hhea");
        var hmtx = Table(font, "hmtx");
        var maxp = Table(font, "maxp");
        var cmap = Table(font, "cmap");

        var unitsPerEm = U16(head, 18);
        if (unitsPerEm == 0)
            throw new InvalidDataException("The font has no units per em.");
        var metricCount = U16(hhea, 34);
        var glyphCount = U16(maxp, 4);
        if (metricCount == 0 || metricCount > glyphCount)
            throw new InvalidDataException($"The font lists {metricCount} horizontal metrics for {glyphCount} glyphs.");
        if (hmtx.Length < metricCount * 4)
            throw new InvalidDataException("The horizontal metrics table is cut short.");
        var advances = new ushort[glyphCount];
        for (var g = 0; g < glyphCount; g++)
            advances[g] = U16(hmtx, Math.Min(g, metricCount - 1) * 4);
        return new TrueTypeMetrics(unitsPerEm, I16(hhea, 4), I16(hhea, 6), I16(hhea, 8), advances, ReadCharacterMap(cmap, glyphCount));
    }

    /// <summary>Whether the font has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph for <paramref name="codepoint"/>, or 0 (the font's "missing" glyph).</summary>
    public int GlyphIndex(int codepoint) => _glyphs.GetValueOrDefault(codepoint);

    /// <summary>How far the pen moves after <paramref name="codepoint"/>, in font units (the missing glyph's advance when there is none).</summary>
    public int AdvanceUnits(int codepoint) => _advances[GlyphIndex(codepoint)];

    public float AdvanceEm(int codepoint) => (float)AdvanceUnits(codepoint) / UnitsPerEm;

    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        // The full-repertoire Unicode map when there is one, else the basic-plane one.
        var count = U16(cmap, 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + i * 8;
            var platform = U16(cmap, record);
            var encoding = U16(cmap, record + 2);
            var offset = (int)U32(cmap, record + 4);
            if (offset < 0 || offset + 2 > cmap.Length)
                continue;
            var format = U16(cmap, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            throw new InvalidDataException("The font has no Unicode character map this reader understands (format 4 or 12).");
        var map = new Dictionary<int, int>();
        if (bestRank == 2)
            ReadFormat12(cmap[best..], glyphCount, map);
        else
            ReadFormat4(cmap[best..], glyphCount, map);
        return map;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, int glyphCount, Dictionary<int, int> map)
    {
        var segments = U16(table, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + s * 2);
            int start = U16(table, starts + s * 2);
            var delta = I16(table, deltas + s * 2);
            int rangeOffset = U16(table, rangeOffsets + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(table, rangeOffsets + s * 2 + rangeOffset + (c - start) * 2);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < glyphCount)
                    map[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, int glyphCount, Dictionary<int, int> map)
    {
        var groups = U32(table, 12);
        if (groups > (uint)(table.Length - 16) / 12)
            throw new InvalidDataException("The character map is cut short.");
        for (var i = 0; i < groups; i++)
        {
            var group = 16 + i * 12;
            var start = U32(table, group);
            var end = U32(table, group + 4);
            var glyph = U32(table, group + 8);
            if (end < start || end > 0x10FFFF)
                throw new InvalidDataException("The character map has a bad range.");
            for (var c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0 && glyph < glyphCount)
                    map[(int)c] = (int)glyph;
            }
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (U32(font, record) != Tag(tag))
                continue;
            var offset = U32(font, record + 8);
            var length = U32(font, record + 12);
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
                throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
            return font.Slice((int)offset, (int)length);
        }
        throw new InvalidDataException($"The font has no '{tag}' table.");
    }

    private static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    private static ushort U16(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : throw CutShort();

    private static short I16(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data[at..]) : throw CutShort();

    private static uint U32(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : throw CutShort();

    private static InvalidDataException CutShort() => new("The font file is cut short.");
}
