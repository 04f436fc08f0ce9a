using System.Globalization;
using System.Text;

namespace Kestrel.Backend;

/// <summary>A plain JSON reader into dictionaries, lists, strings, 64-bit integers, doubles and bools.</summary>
/// <remarks>
/// <para>Mapping: an object becomes a <see cref="Dictionary{TKey,TValue}"/> of string keys (a repeated key keeps the
/// last value); an array a <see cref="List{T}"/> of values; a string a <see cref="string"/> with its escapes resolved;
/// a number without a "." a <see cref="long"/> (parsed with the invariant culture in any number style, 0 when that
/// fails); a number with a "." a <see cref="double"/> (invariant culture); true and false a <see cref="bool"/>;
/// null no value.</para>
/// <para>Never throws: a null text gives null, and malformed input gives null, since an object or array that cannot be
/// completed yields no value. Text after a complete value is ignored. Thread-safe.</para>
/// </remarks>
public static class Json
{
    /// <summary>Reads <paramref name="json"/>; null for a null text or malformed input.</summary>
    public static object? Deserialize(string? json)
    {
        if (json is null)
            return null;
        var parser = new Parser(json);
        return parser.TryParseValue(out var value) ? value : null;
    }

    private ref struct Parser(string text)
    {
        private const int MaxDepth = 256;
        private readonly string _text = text;
        private int _position;
        private int _depth;

        public bool TryParseValue(out object? value)
        {
            value = null;
            SkipWhitespace();
            if (_position >= _text.Length)
                return false;
            var c = _text[_position];
            switch (c)
            {
                case '{':
                    return TryParseObject(out value);
                case '[':
                    return TryParseArray(out value);
                case '"':
                    if (!TryParseString(out var text))
                        return false;
                    value = text;
                    return true;
                case 't':
                    return TryLiteral("true", true, out value);
                case 'f':
                    return TryLiteral("false", false, out value);
                case 'n':
                    return TryLiteral("null", null, out value);
                default:
                    if (c == '-' || char.IsAsciiDigit(c))
                    {
                        value = ParseNumber();
                        return true;
                    }
                    return false;
            }
        }

        private bool TryParseObject(out object? value)
        {
            value = null;
            if (++_depth > MaxDepth)
                return false;
            _position++;
            var map = new Dictionary<string, object?>();
            SkipWhitespace();
            if (Peek() == '}')
            {
                _position++;
                _depth--;
                value = map;
                return true;
            }
            while (true)
            {
                SkipWhitespace();
                if (Peek() != '"' || !TryParseString(out var key))
                    return false;
                SkipWhitespace();
                if (Peek() != ':')
                    return false;
                _position++;
                if (!TryParseValue(out var item))
                    return false;
                map[key] = item;
                SkipWhitespace();
                var next = Peek();
                _position++;
                if (next == ',')
                    continue;
                if (next != '}')
                    return false;
                _depth--;
                value = map;
                return true;
            }
        }

        private bool TryParseArray(out object? value)
        {
            value = null;
            if (++_depth > MaxDepth)
                return false;
            _position++;
            var list = new List<object?>();
            SkipWhitespace();
            if (Peek() == ']')
            {
                _position++;
                _depth--;
                value = list;
                return true;
            }
            while (true)
            {
                if (!TryParseValue(out var item))
                    return false;
                list.Add(item);
                SkipWhitespace();
                var next = Peek();
                _position++;
                if (next == ',')
                    continue;
                if (next != ']')
                    return false;
                _depth--;
                value = list;
                return true;
            }
        }

        private bool TryParseString(out string value)
        {
            value = string.Empty;
            _position++;
            var builder = new StringBuilder();
            while (_position < _text.Length)
            {
                var c = _text[_position++];
                if (c == '"')
                {
                    value = builder.ToString();
                    return true;
                }
                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }
                if (_position >= _text.Length)
                    return false;
                var escape = _text[_position++];
                switch (escape)
                {
                    case '"':
                    case '\\':
                    case '/':
                        builder.Append(escape);
                        break;
                    case 'b':
                        builder.Append('\b');
                        break;
                    case 'f':
                        builder.Append('\f');
                        break;
                    case 'n':
                        builder.Append('\n');
                        break;
                    case 'r':
                        builder.Append('\r');
                        break;
                    case 't':
                        builder.Append('\t');
                        break;
                    case 'u':
                        if (_position + 4 > _text.Length
                            || !int.TryParse(_text.AsSpan(_position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                            return false;
                        builder.Append((char)code);
                        _position += 4;
                        break;
                    default:
                        return false;
                }
            }
            return false;
        }

        private object ParseNumber()
        {
            var start = _position;
            while (_position < _text.Length && IsNumberChar(_text[_position]))
                _position++;
            var number = _text.AsSpan(start, _position - start);
            if (number.Contains('.'))
            {
                double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var d);
                return d;
            }
            long.TryParse(number, NumberStyles.Any, CultureInfo.InvariantCulture, out var l);
            return l;
        }

        private static bool IsNumberChar(char c) => char.IsAsciiDigit(c) || c is '-' or '+' or '.' or 'e' or 'E';

        private bool TryLiteral(string literal, object? result, out object? value)
        {
            value = result;
            if (string.CompareOrdinal(_text, _position, literal, 0, literal.Length) != 0)
                return false;
            _position += literal.Length;
            return true;
        }

        private readonly char Peek() => _position < _text.Length ? _text[_position] : '\0';

        private void SkipWhitespace()
        {
            while (_position < _text.Length && char.IsWhiteSpace(_text[_position]))
                _position++;
        }
    }
}
