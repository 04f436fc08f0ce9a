/*
 * Checks what is read from a TrueType file: advances, vertical metrics, character lookup and the
 * refusal of broken data. The regular face is loaded once into a static field and shared, while
 * the bold test loads a second file and the damage test parses byte arrays, some of them cut from
 * the regular file. Every test depends on the DejaVu fonts being installed at the fixed paths
 * below.
 */
using Engine.Desktop.Text;
using Engine.Ui.Typography;

namespace Desktop.Tests.Unit;

/// <summary>The font-file reader against DejaVu Sans, whose widths the headless layout's table was taken from.</summary>
public sealed class TrueTypeMetricsTests
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly TrueTypeMetrics Metrics = TrueTypeMetrics.Load(Regular);

    [Fact]
    public void EveryPrintableAsciiAdvance_MatchesTheDejaVuWidthsInFontUnits()
    {
        Assert.Equal(2048, Metrics.UnitsPerEm);
        for (var c = ' '; c <= '~'; c++)
        {
            // A font size of 2048 equals the units per em asserted above, so the table's advance
            // comes out in font units and can be compared exactly.
            var expected = ApproximateFontMetrics.Instance.GetAdvance(c, 2048f, FontStyle.Normal);
            Assert.True(expected == Metrics.AdvanceUnits(c), $"'{c}': {Metrics.AdvanceUnits(c)} units, DejaVu has {expected}");
        }
    }

    [Fact]
    public void VerticalMetrics_AreTheHorizontalHeaderOnes_AscenderToDescenderPlusGap()
    {
        Assert.Equal((1901, -483, 0), (Metrics.Ascender, Metrics.Descender, Metrics.LineGap));
        Assert.Equal(ApproximateFontMetrics.AscentEm, Metrics.AscentEm, 3);
        Assert.Equal(ApproximateFontMetrics.LineHeightEm, Metrics.LineHeightEm, 3);
    }

    [Theory]
    [InlineData('é', true)]
    [InlineData('€', true)]
    [InlineData('\u0416', true)]
    [InlineData('\uE000', false)]
    public void CharactersBeyondAscii_AreFoundInTheCharacterMap_AndMissingOnesTakeTheMissingGlyphsAdvance(char c, bool present)
    {
        Assert.Equal(present, Metrics.HasGlyph(c));
        // U+FFFF is a noncharacter that fonts do not map, so its advance serves as the missing
        // glyph's width.
        if (present)
            Assert.NotEqual(0, Metrics.GlyphIndex(c));
        else
            Assert.Equal(Metrics.AdvanceUnits('\uFFFF'), Metrics.AdvanceUnits(c));
        Assert.True(Metrics.AdvanceUnits(c) > 0);
    }

    [Fact]
    public void TheBoldFace_HasItsOwnWiderAdvances()
    {
        var bold = TrueTypeMetrics.Load("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

        Assert.True(bold.AdvanceUnits('m') > Metrics.AdvanceUnits('m'));
        Assert.True(bold.AdvanceUnits('A') > Metrics.AdvanceUnits('A'));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var font = File.ReadAllBytes(Regular);
        // The last two cases begin with a genuine font header, so the parser has to notice data
        // that ends early, not just a wrong signature.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "not a font at all"u8.ToArray() },
            { "the first 200 bytes", font[..200] },
            { "the first half", font[..(font.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedOrForeignBytes_AreRefusedWithInvalidData(string what, byte[] bytes)
    {
        var error = Record.Exception(() => TrueTypeMetrics.Parse(bytes));

        Assert.True(error is InvalidDataException, $"{what}: {error?.GetType().Name ?? "accepted"}");
    }
}
