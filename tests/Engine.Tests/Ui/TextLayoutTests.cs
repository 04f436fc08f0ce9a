/*
 * Pins down how text is wrapped, aligned, cut, sized and hit-tested, with MonospaceMetrics making
 * most expected positions easy to work out by hand. The layout tests go through Lay, which parses
 * rich text and builds a TextLayout directly from settings, and many read the result back as one
 * string per line through LineTexts. The last three tests drive a Text element inside a UiScene
 * instead, covering links, relayout after a property change and the default font.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Typography;

namespace Engine.Tests.Ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters because
/// the default-font test swaps the static UiFonts.Default, which a test running at the same time
/// could pick up.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TextLayoutTests
{
    // Font size 20 with monospace metrics: 10 units a character, 20 a line; a 100-wide box holds 10 characters.
    private static TextLayout Lay(string text, float width = 100, float height = 100, TextAnchor alignment = TextAnchor.UpperLeft,
        bool wrapping = true, TextOverflow overflow = TextOverflow.Overflow, bool bestFit = false)
    {
        var layout = new TextLayout();
        // The box is centred on the origin with y pointing up: the default 100 × 100 runs from -50
        // to 50, and the first line hangs from y = 50.
        var settings = new TextLayoutSettings(20, new Rect(-width / 2, -height / 2, width, height), alignment, wrapping, overflow,
            BestFit: bestFit, MinFontSize: 5, MaxFontSize: 50);
        TextLayoutBuilder.Build(RichTextParser.Parse(text), MonospaceMetrics.Instance, settings, layout);
        return layout;
    }

    /// <summary>
    /// FirstRun and RunCount index into the layout's shared run list. A blank line joins to an
    /// empty string.
    /// </summary>
    private static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(layout.Runs.Skip(l.FirstRun).Take(l.RunCount).Select(r => r.Text))).ToArray();

    /// <summary>
    /// At ten characters a line, "hello world" needs 11 and breaks at the space, while "world foo"
    /// needs 9 and stays whole. Spaces at a break are dropped, even three in a row. An overlong
    /// word starts on a new line and is then cut after every tenth character.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", new[] { "hello", "world foo" })]
    [InlineData("abcdefghijklmno", new[] { "abcdefghij", "klmno" })]
    [InlineData("one two three four five", new[] { "one two", "three four", "five" })]
    [InlineData("a\nb\n\nc", new[] { "a", "b", "", "c" })]
    [InlineData("ab   cdefghijkl", new[] { "ab", "cdefghijkl" })]
    [InlineData("x supercalifragilistic", new[] { "x", "supercalif", "ragilistic" })]
    public void Wrapping_BreaksAtSpacesOrInsideOverlongWords(string text, string[] lines)
    {
        Assert.Equal(lines, LineTexts(Lay(text)));
    }

    [Fact]
    public void WrappingOff_KeepsEachParagraphOnOneLine()
    {
        // The first paragraph is 150 wide in a box of 100, yet only the newline may break it.
        Assert.Equal(["hello world foo", "bar"], LineTexts(Lay("hello world foo\nbar", wrapping: false)));
    }

    [Theory]
    // Box 200 × 100 around the pivot; "abcd" is 40 wide and one 20-high line.
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -20f, 50f)]
    [InlineData(TextAnchor.UpperRight, 60f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 10f)]
    [InlineData(TextAnchor.MiddleRight, 60f, 10f)]
    [InlineData(TextAnchor.LowerLeft, -100f, -30f)]
    [InlineData(TextAnchor.LowerCenter, -20f, -30f)]
    [InlineData(TextAnchor.LowerRight, 60f, -30f)]
    public void Alignment_PlacesTheTextBlockInItsBox(TextAnchor alignment, float x, float top)
    {
        // For example, right alignment gives x = 100 - 40 = 60, middle gives a top of 20 / 2 = 10,
        // and lower gives -50 + 20 = -30. The baseline lies 16 under the top, 0.8 of the font
        // size.
        var layout = Lay("abcd", width: 200, alignment: alignment);

        var run = Assert.Single(layout.Runs);
        Assert.Equal(x, run.X, 3);
        Assert.Equal(top, run.Top, 3);
        Assert.Equal(top - 16f, run.Baseline, 3);
    }

    [Fact]
    public void Alignment_CentresEveryLineOnItsOwnWidth()
    {
        var layout = Lay("abcd abcdefgh", width: 100, alignment: TextAnchor.UpperCenter);

        // The lines are 40 and 80 wide, and each starts at minus half its own width.
        Assert.Equal([-20f, -40f], layout.Lines.Select(l => l.X));
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, new[] { "one two", "three four", "five six" }, false)]
    [InlineData(TextOverflow.Truncate, new[] { "one two", "three four" }, true)]
    [InlineData(TextOverflow.Ellipsis, new[] { "one two", "three fou\u2026" }, true)]
    public void Overflow_DecidesWhatHappensToLinesBelowTheBox(TextOverflow overflow, string[] lines, bool truncated)
    {
        // A height of 50 holds two lines of 20 but not a third. "three four" already fills its ten
        // characters, so the ellipsis has to replace the final "r".
        var layout = Lay("one two three four five six", height: 50, overflow: overflow);

        Assert.Equal(lines, LineTexts(layout));
        Assert.Equal(truncated, layout.IsTruncated);
        Assert.All(layout.Lines, l => Assert.True(overflow == TextOverflow.Overflow || l.Width <= 100.01f));
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, "abcdefghijkl")]
    [InlineData(TextOverflow.Truncate, "abcdefghij")]
    [InlineData(TextOverflow.Ellipsis, "abcdefghi\u2026")]
    public void Overflow_WithoutWrapping_CutsTheLineAtTheRightEdge(TextOverflow overflow, string shown)
    {
        // Twelve characters are 120 wide. Truncation keeps ten; the ellipsis counts as a character
        // itself, leaving room for nine letters.
        Assert.Equal([shown], LineTexts(Lay("abcdefghijkl", wrapping: false, overflow: overflow)));
    }

    [Theory]
    [InlineData("abcdefghij", false, 20f)]
    [InlineData("abcd", false, 50f)]
    [InlineData("abcd efgh ijkl mnop", true, 25f)]
    public void BestFit_PicksTheLargestSizeThatFits(string text, bool wrapping, float size)
    {
        // An advance is half the font size. Ten characters reach the width of 100 at size 20, and
        // four reach it at 25 × 4, which is also the maximum size of 50. In the wrapped case size
        // 25 puts one word on each of four lines, 4 × 25 = 100 high; two words a line would need a
        // size of about 22 or less.
        var layout = Lay(text, wrapping: wrapping, bestFit: true);

        Assert.Equal(size, layout.FontSize);
        Assert.All(layout.Runs, r => Assert.Equal(size, r.FontSize));
        Assert.False(layout.IsTruncated);
        Assert.True(layout.Height <= 100f && layout.Width <= 100f);
    }

    [Fact]
    public void SizeAndBoldTags_ChangeAdvancesAndTheLineHeight()
    {
        var layout = Lay("a<size=40>B</size><b>c</b>", width: 300);

        Assert.Equal(["a", "B", "c"], layout.Runs.Select(r => r.Text));
        // The line starts at -150; "a" advances 10 and "B", at size 40, advances 20.
        Assert.Equal([-150f, -140f, -120f], layout.Runs.Select(r => r.X));
        Assert.Equal([20f, 40f, 20f], layout.Runs.Select(r => r.FontSize));
        var line = Assert.Single(layout.Lines);
        Assert.Equal(40f, line.Height);
        Assert.Equal(50f - 32f, line.Baseline);
        // The tallest run sets the line's height and baseline (0.8 × 40 = 32 under the top). The
        // width is 10 + 20 + 12, since the bold "c" is 2 wider than a plain one.
        Assert.Equal(42f, line.Width);
    }

    [Fact]
    public void FindLinkAt_ScreenPoint_ReturnsTheLinkUnderItOnAScaledCanvas()
    {
        using var ui = new UiScene(540, 960);
        var text = UiObjects.Create<Text>("consent", ui.Canvas().RectTransform);
        text.Font = MonospaceMetrics.Instance;
        text.FontSize = 20;
        text.RectTransform.SizeDelta = new Vector2(200, 100);
        text.Value = "see <link=\"https://example.org/terms\">terms</link> and <link=\"privacy\">our privacy notes</link>";

        // Local x = -100 + 10 per character, lines 20 high from y = 50; screen = (270, 480) + local / 2.
        Assert.Equal("https://example.org/terms", text.FindLinkAt(new Vector2(270 + (-35) / 2f, 480 + 40 / 2f)));
        // This point is over "see", to the left of the first link.
        Assert.Null(text.FindLinkAt(new Vector2(270 + (-90) / 2f, 480 + 40 / 2f)));
        Assert.Equal("privacy", text.FindLinkAt(new Vector2(270 + 45 / 2f, 480 + 40 / 2f)));
        // The second link wraps after "our", so it has to be found on the second line as well.
        Assert.Equal("privacy", text.FindLinkAt(new Vector2(270 + (-75) / 2f, 480 + 20 / 2f)));
        // The x is that of the first link, but y = 60 is above the text's top at 50.
        Assert.Null(text.FindLinkAt(new Vector2(270 + (-35) / 2f, 480 + 60 / 2f)));
    }

    [Fact]
    public void TextElement_RelaysOutWhenItsRectangleOrTextChanges()
    {
        using var ui = new UiScene();
        var text = UiObjects.Create<Text>("label", ui.Canvas().RectTransform);
        text.Font = MonospaceMetrics.Instance;
        text.FontSize = 20;
        text.RectTransform.SizeDelta = new Vector2(100, 100);
        text.Value = "hello world foo";
        Assert.Equal(2, text.GetLayout().Lines.Count);

        // At 200 wide a line holds 20 characters, so all 15 fit on one; the earlier two-line
        // layout must not be reused.
        text.RectTransform.SizeDelta = new Vector2(200, 100);
        Assert.Single(text.GetLayout().Lines);

        text.Value = "hello\nworld\nfoo";
        Assert.Equal(3, text.GetLayout().Lines.Count);
        // The widest line has five characters of 10, and three lines of 20 make 60.
        Assert.Equal(50f, text.PreferredWidth);
        Assert.Equal(60f, text.PreferredHeight);
    }

    [Fact]
    public void DefaultFont_IsTheProcessWideMetricsAndCanBeReplaced()
    {
        using var ui = new UiScene();
        var text = UiObjects.Create<Text>("label", ui.Canvas().RectTransform);
        text.FontSize = 20;
        text.Value = "WWWW";
        var approximate = text.GetLayout().Width;

        // The text has no font of its own and has already been laid out, so the new default must
        // also replace that earlier layout. UiScene.Dispose calls UiFonts.ResetForTests
        // afterwards.
        UiFonts.Default = MonospaceMetrics.Instance;

        Assert.Equal(40f, text.GetLayout().Width);
        Assert.NotEqual(40f, approximate);
    }
}
