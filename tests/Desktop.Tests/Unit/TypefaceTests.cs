/*
 * Checks how a typeface picks a face for each style and measures characters with it, up to the
 * line breaks that follow from those widths. Most tests share one typeface built from four DejaVu
 * files; the synthesis test builds its own from the regular file alone. The last test feeds the
 * same metrics to the layout builder, tying single advances to wrapping.
 */
using Engine.Desktop.Text;
using Engine.Ui.Layout;
using Engine.Ui.Typography;

namespace Desktop.Tests.Unit;

/// <summary>Typeface metrics from font files, without a window: what text layout measures is what the drawer advances by.</summary>
public sealed class TypefaceTests
{
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";

    private static readonly Typeface Faces = Typeface.FromFiles(
        Folder + "DejaVuSans.ttf", Folder + "DejaVuSans-Bold.ttf", Folder + "DejaVuSans-Oblique.ttf", Folder + "DejaVuSans-BoldOblique.ttf");

    [Theory]
    [InlineData(FontStyle.Normal, "DejaVuSans.ttf")]
    [InlineData(FontStyle.Bold, "DejaVuSans-Bold.ttf")]
    [InlineData(FontStyle.Italic, "DejaVuSans-Oblique.ttf")]
    [InlineData(FontStyle.Bold | FontStyle.Italic, "DejaVuSans-BoldOblique.ttf")]
    public void EachStyle_IsMeasuredWithItsOwnFace(FontStyle style, string file)
    {
        var face = Faces.FaceFor(style);
        var metrics = TrueTypeMetrics.Load(Folder + file);

        Assert.Equal(Folder + file, face.File);
        Assert.False(face.SyntheticBold || face.SyntheticItalic);
        Assert.Equal(metrics.AdvanceEm('W') * 40f, Faces.GetAdvance('W', 40f, style), 4);
    }

    [Fact]
    public void MissingStyles_AreSynthesised_WithTheRegularAdvances()
    {
        // With only the regular file given, the other three styles reuse its outlines, so each
        // must flag exactly the effects it needs and keep the regular advances.
        var faces = Typeface.FromFiles(Folder + "DejaVuSans.ttf");

        Assert.True(faces.Bold.SyntheticBold && !faces.Bold.SyntheticItalic);
        Assert.True(faces.Italic.SyntheticItalic && !faces.Italic.SyntheticBold);
        Assert.True(faces.BoldItalic.SyntheticBold && faces.BoldItalic.SyntheticItalic);
        foreach (var c in "Wmi ?é")
            Assert.Equal(faces.GetAdvance(c, 30f, FontStyle.Normal), faces.GetAdvance(c, 30f, FontStyle.Bold | FontStyle.Italic));
    }

    /// <summary>
    /// U+4E2D stands for a character the font lacks, and U+D83D is a lone high surrogate, which is
    /// no character by itself.
    /// </summary>
    [Theory]
    [InlineData('\u4E2D')]
    [InlineData('\uD83D')]
    public void CharactersWithoutADrawnGlyph_AdvanceLikeTheQuestionMarkDrawnInTheirPlace(char c) =>
        Assert.Equal(Faces.GetAdvance('?', 50f, FontStyle.Normal), Faces.GetAdvance(c, 50f, FontStyle.Normal));

    /// <summary>
    /// U+DE00 is a low surrogate. It advances by nothing because the high half before it already
    /// took a question mark's width, so a surrogate pair moves the pen once, not twice.
    /// </summary>
    [Theory]
    [InlineData('\t', 4f)]
    [InlineData('\n', 0f)]
    [InlineData('\uDE00', 0f)]
    public void TabsAndControlCharacters_AdvanceBySpaces_OrNotAtAll(char c, float spaces) =>
        Assert.Equal(spaces * Faces.GetAdvance(' ', 50f, FontStyle.Normal), Faces.GetAdvance(c, 50f, FontStyle.Normal), 4);

    [Fact]
    public void ARectangleBetweenTheRegularAndTheBoldWidth_HoldsTheRegularLine_ButWrapsTheBoldOne()
    {
        const string words = "Throw dodge catch";
        var regularWidth = words.Sum(c => Faces.GetAdvance(c, 20f, FontStyle.Normal));
        var boldWidth = words.Sum(c => Faces.GetAdvance(c, 20f, FontStyle.Bold));
        // The rectangle's width is halfway between the two measured widths. If bold is 10% wider,
        // it is 1.05 times the regular width, so the regular line fits and the bold one must wrap.
        var settings = new TextLayoutSettings(20f, new Rect(0f, 0f, (regularWidth + boldWidth) * 0.5f, 400f));
        var regular = new TextLayout();
        var bold = new TextLayout();

        TextLayoutBuilder.Build(RichTextParser.Parse(words), Faces, settings, regular);
        TextLayoutBuilder.Build(RichTextParser.Parse($"<b>{words}</b>"), Faces, settings, bold);

        // This guards the set-up: a gap above 5% leaves at least 2.5% of the regular width on
        // either side of the halfway point, so rounding cannot decide the line counts.
        Assert.True(boldWidth > regularWidth * 1.05f, $"bold {boldWidth}, regular {regularWidth}");
        Assert.Single(regular.Lines);
        Assert.Equal(2, bold.Lines.Count);
        Assert.Equal(Faces.GetLineHeight(20f), regular.Lines[0].Height, 4);
    }
}
