using System.Globalization;
using System.Text;

namespace GmServer.Operator;

/// <summary>Makes text safe to print on an operator's terminal.</summary>
internal static class OperatorText
{
    /// <summary>
    /// Writes control characters (C0, DEL, C1), format characters (bidirectional overrides, zero-width
    /// marks) and unpaired surrogates as "\u{XXXX}"; everything else, backslashes included, stays as it is.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = IndexOfUnsafe(text, 0);
        if (first < 0)
            return text;
        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var category = CharUnicodeInfo.GetUnicodeCategory(text, i);
                if (category == UnicodeCategory.Format)
                    builder.Append(CultureInfo.InvariantCulture, $"\\u{{{char.ConvertToUtf32(c, text[i + 1]):X4}}}");
                else
                    builder.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (IsUnsafe(c))
                builder.Append(CultureInfo.InvariantCulture, $"\\u{{{(int)c:X4}}}");
            else
                builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>As <see cref="Escape"/>, keeping the line breaks of a message of several lines.</summary>
    public static string EscapeLines(string text) => string.Join('\n', text.Split('\n').Select(Escape));

    private static int IndexOfUnsafe(string text, int start)
    {
        for (var i = start; i < text.Length; i++)
        {
            if (IsUnsafe(text[i]) || char.IsSurrogate(text[i]))
                return i;
        }
        return -1;
    }

    private static bool IsUnsafe(char c) =>
        char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format;
}
