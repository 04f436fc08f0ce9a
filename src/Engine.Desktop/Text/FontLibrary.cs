using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Logging;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop.Text;

/// <summary>One TrueType font rasterised at a few pixel sizes, with raylib's built-in font as the fallback.</summary>
/// <remarks>
/// Text is drawn from the atlas of the smallest loaded size at or above the requested one (scaled down smoothly),
/// so sizes load on first use. Only <see cref="Codepoints"/> have glyphs; others draw as '?'. Needs the window's
/// OpenGL context; main thread only.
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes an atlas is made at.</summary>
    public static readonly int[] AtlasSizes = [14, 18, 24, 32, 48, 64, 96, 128];

    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    private GlyphAtlas? _builtIn;
    private readonly int[] _codepoints;
    private bool _disposed;

    /// <param name="fontFile">A .ttf or .otf file; null uses raylib's built-in font.</param>
    public FontLibrary(string? fontFile, IEnumerable<int>? codepoints = null)
    {
        FontFile = fontFile;
        _codepoints = (codepoints ?? DefaultCodepoints()).Distinct().Order().ToArray();
        if (fontFile is not null && !LoadAtlas(AtlasSizes[2], out _))
        {
            PlatformLog.Warning($"Could not load the font '{fontFile}'; using the built-in font.");
            FontFile = null;
        }
    }

    /// <summary>The font file in use, or null while the built-in font is used.</summary>
    public string? FontFile { get; private set; }

    public bool UsesSystemFont => FontFile is not null;

    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>The system's DejaVu Sans (or fontconfig's nearest match), else the built-in font.</summary>
    public static FontLibrary LoadSystem(string family = SystemFonts.DefaultFamily)
    {
        var file = SystemFonts.Find(family);
        var library = new FontLibrary(file);
        PlatformLog.Info(library.UsesSystemFont ? $"Font: {library.FontFile}" : "Font: raylib's built-in font.");
        return library;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, general punctuation, arrows and a few symbols.</summary>
    public static IEnumerable<int> DefaultCodepoints()
    {
        for (var c = 0x20; c <= 0x7E; c++)
            yield return c;
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            // Ĵ's accent reaches above the em box, which raylib reports as a warning at every atlas size.
            if (c != 0x134)
                yield return c;
        }
        for (var c = 0x2010; c <= 0x2027; c++)
            yield return c;
        foreach (var c in "€™←↑→↓↔×÷−√∞≈≠≤≥■□▲▶▼◀●○★☆♥✓✗")
            yield return c;
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with, and the spacing between its letters.</summary>
    public (Font Font, float Spacing) FontFor(float pixelSize)
    {
        var atlas = AtlasFor(pixelSize);
        return (atlas.Font, atlas == _builtIn ? MathF.Max(1f, pixelSize / 10f) : 0f);
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> with: the smallest of <see cref="AtlasSizes"/> that is at
    /// least 95 % of it (loaded on first use), else the largest; raylib's built-in font without a font file.</summary>
    public GlyphAtlas AtlasFor(float pixelSize)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (FontFile is not null)
        {
            foreach (var size in AtlasSizes)
            {
                if (size >= pixelSize * 0.95f && LoadAtlas(size, out var atlas))
                    return atlas;
            }
            if (LoadAtlas(AtlasSizes[^1], out var largest))
                return largest;
        }
        return _builtIn ??= new GlyphAtlas(Raylib.GetFontDefault(), 1f);
    }

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="pixelSize"/>, in pixels.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector2(0f, pixelSize);
        var (font, spacing) = FontFor(pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, spacing);
    }

    /// <summary>Draws text with its top left corner at <paramref name="position"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 position, float pixelSize, Color color)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var (font, spacing) = FontFor(pixelSize);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), pixelSize, spacing, color.ToRaylib());
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var atlas in _atlases.Values)
            Raylib.UnloadFont(atlas.Font);
        _atlases.Clear();
    }

    private bool LoadAtlas(int size, [NotNullWhen(true)] out GlyphAtlas? atlas)
    {
        if (_atlases.TryGetValue(size, out atlas))
            return true;
        if (FontFile is null)
            return false;
        var font = Raylib.LoadFontEx(FontFile, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlas = new GlyphAtlas(font, 0f);
        _atlases[size] = atlas;
        return true;
    }
}
