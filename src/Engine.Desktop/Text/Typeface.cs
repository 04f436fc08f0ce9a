using Engine.Logging;
using Engine.Ui.Typography;

namespace Engine.Desktop.Text;

/// <summary>The regular, bold, italic and bold italic faces of one font family: what user-interface text is laid out and drawn with.</summary>
/// <remarks>
/// As an <see cref="IFontMetrics"/> it answers with the advances of the face a style selects, so that text laid out
/// with it (set it as <see cref="UiFonts.Default"/>) breaks and aligns exactly where the drawn glyphs fall: the
/// canvas renderer places every glyph at the pen positions these advances give. Sizes are in layout units and the
/// answers do not depend on the size the text is drawn at. Pure once made; main thread only for drawing.
/// </remarks>
public sealed class Typeface : IFontMetrics, IDisposable
{
    private readonly FontFace[] _faces;

    private Typeface(FontFace regular, FontFace bold, FontFace italic, FontFace boldItalic) =>
        _faces = [regular, bold, italic, boldItalic];

    public FontFace Regular => _faces[0];

    public FontFace Bold => _faces[1];

    public FontFace Italic => _faces[2];

    public FontFace BoldItalic => _faces[3];

    /// <summary>The codepoints every face has glyphs for (<see cref="FontLibrary.DefaultCodepoints"/>).</summary>
    public static int[] Codepoints { get; } = FontLibrary.DefaultCodepoints().Distinct().Order().ToArray();

    /// <summary>The system's faces of <paramref name="family"/> found through fontconfig; faces it lacks are synthesised,
    /// and without any font file raylib's built-in font is used. Needs the window.</summary>
    public static Typeface LoadSystem(string family = SystemFonts.DefaultFamily)
    {
        var regularFile = SystemFonts.Find(family);
        FontFace? regular = null;
        if (regularFile is not null)
        {
            regular = TryFace(regularFile);
            if (regular is not null && !regular.Library.UsesSystemFont)
            {
                regular.Dispose();
                regular = null;
            }
        }
        if (regular is null)
        {
            var builtIn = FontFace.BuiltIn(Codepoints);
            PlatformLog.Info("Font: raylib's built-in font.");
            return new Typeface(builtIn, builtIn.Synthesize(true, false), builtIn.Synthesize(false, true), builtIn.Synthesize(true, true));
        }
        var bold = Styled(family, ":bold", regular);
        var italic = Styled(family, ":italic", regular);
        var boldItalic = Styled(family, ":bold:italic", regular);
        var typeface = new Typeface(regular, bold ?? regular.Synthesize(true, false), italic ?? regular.Synthesize(false, true),
            boldItalic ?? bold?.Synthesize(false, true) ?? italic?.Synthesize(true, false) ?? regular.Synthesize(true, true));
        PlatformLog.Info($"Font: {regularFile}; bold {Describe(typeface.Bold)}, italic {Describe(typeface.Italic)}, bold italic {Describe(typeface.BoldItalic)}.");
        return typeface;
    }

    /// <summary>Faces from the given files; a missing style (null) is synthesised from the regular face. Loads no atlas
    /// until text is drawn, so its metrics work without a window.</summary>
    /// <exception cref="InvalidDataException">A file is not a font the metrics reader understands.</exception>
    public static Typeface FromFiles(string regular, string? bold = null, string? italic = null, string? boldItalic = null)
    {
        var regularFace = FontFace.FromFile(regular, Codepoints);
        return new Typeface(
            regularFace,
            bold is null ? regularFace.Synthesize(true, false) : FontFace.FromFile(bold, Codepoints),
            italic is null ? regularFace.Synthesize(false, true) : FontFace.FromFile(italic, Codepoints),
            boldItalic is null ? regularFace.Synthesize(true, true) : FontFace.FromFile(boldItalic, Codepoints));
    }

    /// <summary>The face that draws <paramref name="style"/>.</summary>
    public FontFace FaceFor(FontStyle style) => _faces[(int)(style & (FontStyle.Bold | FontStyle.Italic))];

    public float GetAdvance(char character, float fontSize, FontStyle style) => FaceFor(style).AdvanceEm(character) * fontSize;

    public float GetLineHeight(float fontSize) => Regular.LineHeightEm * fontSize;

    public float GetAscent(float fontSize) => Regular.AscentEm * fontSize;

    public void Dispose()
    {
        foreach (var face in _faces.Distinct())
            face.Dispose();
    }

    private static FontFace? Styled(string family, string style, FontFace regular)
    {
        // fontconfig answers with its closest match: the regular file itself means the family has no such face.
        var file = SystemFonts.Find(family + style);
        if (file is null || string.Equals(file, regular.File, StringComparison.Ordinal))
            return null;
        return TryFace(file);
    }

    private static FontFace? TryFace(string file)
    {
        try
        {
            return FontFace.FromFile(file, Codepoints);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Could not read the font '{file}': {e.Message}");
            return null;
        }
    }

    private static string Describe(FontFace face) =>
        face.SyntheticBold || face.SyntheticItalic ? "synthesised" : Path.GetFileName(face.File ?? "built-in");
}
