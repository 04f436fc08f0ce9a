/*
 * Checks how markup is split into plain text and a style for each character. Each test passes a
 * string to RichTextParser.Parse and reads PlainText and StyleAt, whose index counts characters of
 * the plain text, not of the markup. Accepted tags vanish from the text and shape the style, while
 * tags that are malformed, unknown or close nothing remain visible.
 */
using Engine.Mathematics;
using Engine.Ui.Typography;

namespace Engine.Tests.Ui;

public sealed class RichTextParserTests
{
    /// <summary>
    /// Styles add up while tags are open and fall back when they close: 'd' has all four settings,
    /// and 'e' has lost colour and size but is still bold and italic. The last two hex digits are
    /// alpha, so 80 gives 128 / 255.
    /// </summary>
    [Fact]
    public void NestedTags_GiveEachCharacterTheStyleOfEveryOpenTag()
    {
        var parsed = RichTextParser.Parse("<b>a<i>b<color=#FF000080>c<size=50>d</size></color>e</i></b>f");

        Assert.Equal("abcdef", parsed.PlainText);
        var red = new Color(1f, 0f, 0f, 128 / 255f);
        Assert.Equal(new TextStyle(FontStyle.Bold, null, null, null), parsed.StyleAt(0));
        Assert.Equal(new TextStyle(FontStyle.Bold | FontStyle.Italic, null, null, null), parsed.StyleAt(1));
        Assert.Equal(new TextStyle(FontStyle.Bold | FontStyle.Italic, red, null, null), parsed.StyleAt(2));
        Assert.Equal(new TextStyle(FontStyle.Bold | FontStyle.Italic, red, 50f, null), parsed.StyleAt(3));
        Assert.Equal(new TextStyle(FontStyle.Bold | FontStyle.Italic, null, null, null), parsed.StyleAt(4));
        Assert.Equal(TextStyle.Plain, parsed.StyleAt(5));
    }

    /// <summary>
    /// Open tags of one kind form a stack. Closing the blue tag brings red back for 'c', and 'f'
    /// stays bold because only one of the two bold tags has been closed by then.
    /// </summary>
    [Fact]
    public void SameTagNested_ClosesTheInnermostFirst()
    {
        var parsed = RichTextParser.Parse("<color=red>a<color=#0000FF>b</color>c</color>d<b><b>e</b>f</b>g");

        Assert.Equal("abcdefg", parsed.PlainText);
        Assert.Equal(Color.FromBytes(255, 0, 0), parsed.StyleAt(0).Color);
        Assert.Equal(Color.FromBytes(0, 0, 255), parsed.StyleAt(1).Color);
        Assert.Equal(Color.FromBytes(255, 0, 0), parsed.StyleAt(2).Color);
        Assert.Null(parsed.StyleAt(3).Color);
        Assert.True(parsed.StyleAt(4).Bold);
        Assert.True(parsed.StyleAt(5).Bold);
        Assert.False(parsed.StyleAt(6).Bold);
    }

    [Fact]
    public void HeaderMarkup_OfThePrompt_ParsesToBoldGreen()
    {
        var parsed = RichTextParser.Parse("<b><color=#02CE55>Allow now</color></b>, so you will not be distracted!");

        Assert.Equal("Allow now, so you will not be distracted!", parsed.PlainText);
        Assert.Equal(new TextStyle(FontStyle.Bold, Color.FromBytes(0x02, 0xCE, 0x55), null, null), parsed.StyleAt(0));
        // The index equals the length of the tagged text, so this is the comma, the first
        // character after both closing tags.
        Assert.Equal(TextStyle.Plain, parsed.StyleAt("Allow now".Length));
    }

    /// <summary>
    /// The identifier may stand in double quotes, single quotes or none, and the quotes are not
    /// part of it. Tag names ignore case, but the identifier keeps its own, as "Upper" shows.
    /// </summary>
    [Theory]
    [InlineData("<link=\"https://example.org/terms?a=1\">terms</link>", "https://example.org/terms?a=1")]
    [InlineData("<link='privacy'>terms</link>", "privacy")]
    [InlineData("<link=plain>terms</link>", "plain")]
    [InlineData("<LINK=\"Upper\">terms</LINK>", "Upper")]
    public void LinkTags_CarryTheirIdentifierOnTheLinkedText(string markup, string id)
    {
        var parsed = RichTextParser.Parse(markup + " after");

        Assert.Equal("terms after", parsed.PlainText);
        Assert.Equal(id, parsed.StyleAt(0).LinkId);
        // Index 5 is the space right after "terms", so the link must end exactly at its closing
        // tag.
        Assert.Null(parsed.StyleAt(5).LinkId);
    }

    /// <summary>
    /// When an opening tag is rejected, its closing tag has nothing to close and stays too, as with
    /// #GG0000. Two rows hold a valid tag for contrast: "x&lt;b&gt;" shows only "x", and in
    /// "&lt;&lt;b&gt;&gt;" the inner tag is removed while the outer brackets remain as "&lt;&gt;".
    /// </summary>
    [Theory]
    [InlineData("<x>hi</x>", "<x>hi</x>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("<link=>x</link>", "<link=>x</link>")]
    [InlineData("<link=\"\">x", "<link=\"\">x")]
    [InlineData("<>", "<>")]
    [InlineData("<b", "<b")]
    [InlineData("x<b>", "x")]
    [InlineData("<<b>>", "<>")]
    [InlineData("</b=1>", "</b=1>")]
    public void MalformedOrUnknownTags_StayInTheTextAsWritten(string markup, string shown)
    {
        Assert.Equal(shown, RichTextParser.Parse(markup).PlainText);
    }

    /// <summary>
    /// A tag that is never closed is no error: it is still removed from the text and styles
    /// everything up to the last character.
    /// </summary>
    [Fact]
    public void UnclosedTag_RunsToTheEnd()
    {
        var parsed = RichTextParser.Parse("a<i>bc");

        Assert.False(parsed.StyleAt(0).Italic);
        Assert.True(parsed.StyleAt(1).Italic);
        Assert.True(parsed.StyleAt(2).Italic);
    }

    [Fact]
    public void RichTextOff_ShowsTheMarkupLiterally()
    {
        var parsed = RichTextParser.Parse("<b>x</b>", richText: false);

        Assert.Equal("<b>x</b>", parsed.PlainText);
        // Every character is checked, the brackets included, since a parser could show the markup
        // and still apply the bold style.
        Assert.All(Enumerable.Range(0, parsed.Length), i => Assert.Equal(TextStyle.Plain, parsed.StyleAt(i)));
    }
}
