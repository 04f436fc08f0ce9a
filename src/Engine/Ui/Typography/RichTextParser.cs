/*
 * Turns a marked-up string into shown characters with a style each, in one pass from left to
 * right. At a '<', Parse takes the text up to the next '>' and hands it to TryApplyTag, which
 * either changes the State or refuses. An accepted tag vanishes from the output; a refused one
 * leaves its '<' as an ordinary character, and scanning goes on right behind it. Each shown
 * character is appended with the style that State.Current gives at that moment. The State lives
 * for one call, so calls share only the colour table.
 */
using System.Globalization;
using Engine.Mathematics;

namespace Engine.Ui.Typography;

/// <summary>
/// Reads the markup of text elements: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>#RRGGBBAA</c> or a colour name, <c>&lt;size=N&gt;</c> and <c>&lt;link="id"&gt;</c>, each closed by its
/// <c>&lt;/name&gt;</c>.
/// </summary>
/// <remarks>
/// Tags nest freely; a closing tag ends the innermost open tag of its own name. Anything that is not a well-formed
/// known tag (an unknown name, a bad value, a closing tag with nothing open, a '&lt;' without '&gt;') stays in the
/// text as it was written. Tags left open run to the end. Names are case-insensitive and take no spaces; values
/// may be quoted.
/// </remarks>
public static class RichTextParser
{
    /// <summary>
    /// The comparer does two jobs: it ignores case, and it supports the span lookup in
    /// TryParseColor, which throws if the comparer cannot compare spans with strings.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0x00, 0xFF, 0xFF), ["black"] = Color.FromBytes(0x00, 0x00, 0x00),
        ["blue"] = Color.FromBytes(0x00, 0x00, 0xFF), ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["cyan"] = Color.FromBytes(0x00, 0xFF, 0xFF), ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xA0),
        ["fuchsia"] = Color.FromBytes(0xFF, 0x00, 0xFF), ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80), ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6), ["lime"] = Color.FromBytes(0x00, 0xFF, 0x00),
        ["magenta"] = Color.FromBytes(0xFF, 0x00, 0xFF), ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80), ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00), ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["red"] = Color.FromBytes(0xFF, 0x00, 0x00), ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80), ["white"] = Color.FromBytes(0xFF, 0xFF, 0xFF),
        ["yellow"] = Color.FromBytes(0xFF, 0xFF, 0x00),
    };

    public static RichText Parse(string? text, bool richText = true)
    {
        var result = new RichText();
        Parse(text, richText, result);
        return result;
    }

    /// <summary>Parses into <paramref name="result"/>, replacing what it held.</summary>
    /// <param name="baseStyle">The style of text outside any tag (bold and italic tags add to it).</param>
    public static void Parse(string? text, bool richText, RichText result, FontStyle baseStyle = FontStyle.Normal)
    {
        // Clearing comes before the empty check, so null or empty text leaves an empty result and
        // not the previous one.
        result.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        // A base style counts as one tag already open. With a bold base, a lone closing b tag is
        // therefore accepted and ends the bold.
        var state = new State
        {
            Bold = (baseStyle & FontStyle.Bold) != 0 ? 1 : 0,
            Italic = (baseStyle & FontStyle.Italic) != 0 ? 1 : 0,
        };
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (richText && c == '<')
            {
                // The nearest '>' ends the candidate, even across another '<'. In "<x<b>" the
                // first candidate is "x<b", which is refused; '<' and 'x' are shown, and then
                // "<b>" is read as a tag.
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), state))
                {
                    // Stops on the '>' itself, as the loop's own increment steps past it.
                    i = close;
                    continue;
                }
            }
            result.Append(c, state.Current);
        }
    }

    /// <summary>
    /// Returns true only if the state changed. On false the state is untouched, which lets the
    /// caller show the tag as text.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, State state)
    {
        if (tag.Length == 0)
            return false;
        if (tag[0] == '/')
            return state.Close(tag[1..]);
        // Splits at the first '=', so a link value may itself contain '='.
        var equals = tag.IndexOf('=');
        var name = equals < 0 ? tag : tag[..equals];
        if (equals < 0)
            return state.OpenFlag(name);
        var value = Unquote(tag[(equals + 1)..]);
        // Refusing empty values here is what allows TryParseColor to read the first character
        // unchecked.
        if (value.Length == 0)
            return false;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var color))
                return false;
            state.Colors.Add(color);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // Written as !(size > 0f) so that NaN, which parses as a number, is refused along with
            // zero and negatives. The invariant culture keeps "1.5" the same under any regional
            // setting.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) ||
                float.IsInfinity(size))
                return false;
            state.Sizes.Add(size);
            return true;
        }
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            state.Links.Add(value.ToString());
            return true;
        }
        return false;
    }

    /// <summary>
    /// Needs a non-empty value. A leading '#' selects hex parsing; anything else must be a name in
    /// the table.
    /// </summary>
    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value[0] == '#')
            return Color.TryParseHex(value.ToString(), out color);
        return NamedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // Strips one matching pair. The length test keeps a lone quote from being taken as both
        // ends; an unmatched quote stays part of the value.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            return value[1..^1];
        return value;
    }

    /// <summary>
    /// The tags open at the current position. It is a class so that changes made in TryApplyTag
    /// reach the loop in Parse.
    /// </summary>
    private sealed class State
    {
        /// <summary>
        /// Counts rather than flags, so nested tags of one kind need as many closings: after two
        /// openings and one closing the count is 1 and the text stays bold.
        /// </summary>
        public int Bold;
        public int Italic;
        public readonly List<Color> Colors = new();
        public readonly List<float> Sizes = new();
        public readonly List<string> Links = new();

        /// <summary>
        /// The last entry of each list is the innermost open tag. Each kind is tracked apart, so
        /// tags may close in a different order than they opened. Null means that no tag sets the
        /// value.
        /// </summary>
        public TextStyle Current => new(
            (Bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (Italic > 0 ? FontStyle.Italic : FontStyle.Normal),
            Colors.Count > 0 ? Colors[^1] : null,
            Sizes.Count > 0 ? Sizes[^1] : null,
            Links.Count > 0 ? Links[^1] : null);

        public bool OpenFlag(ReadOnlySpan<char> name)
        {
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
                Bold++;
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
                Italic++;
            else
                return false;
            return true;
        }

        public bool Close(ReadOnlySpan<char> name)
        {
            // The first test stops the count from going below zero; the second then holds and
            // performs the decrement. A count of 1 becomes 0 and returns true, while 0 stays 0 and
            // returns false.
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
                return Bold > 0 && Bold-- > 0;
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
                return Italic > 0 && Italic-- > 0;
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
                return Pop(Colors);
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
                return Pop(Sizes);
            if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
                return Pop(Links);
            return false;
        }

        private static bool Pop<T>(List<T> stack)
        {
            if (stack.Count == 0)
                return false;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
    }
}
