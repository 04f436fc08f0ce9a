using System.Globalization;
using System.Text.Json;

namespace Kestrel.Backend;

/// <summary>A plain JSON reader into dictionaries, lists, strings, 64-bit integers, doubles and bools.</summary>
/// <remarks>
/// <para>Mapping: an object becomes a <see cref="Dictionary{TKey,TValue}"/> of string keys (a repeated key keeps the
/// last value); an array a <see cref="List{T}"/> of values; a string a <see cref="string"/> with its escapes resolved;
/// a number without a "." a <see cref="long"/> (its text parsed with the invariant culture in any number style, 0 when
/// that fails); a number with a "." a <see cref="double"/> (invariant culture); true and false a <see cref="bool"/>;
/// null no value.</para>
/// <para>Never throws: a null text or malformed input (including text after the value) gives null. Built on
/// <see cref="JsonDocument"/>. Thread-safe.</para>
/// </remarks>
public static class Json
{
    private static readonly JsonDocumentOptions _options = new() { MaxDepth = 256 };

    /// <summary>Reads <paramref name="json"/>; null for a null text or malformed input.</summary>
    public static object? Deserialize(string? json)
    {
        if (json is null)
            return null;
        try
        {
            using var document = JsonDocument.Parse(json, _options);
            return Convert(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static object? Convert(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>();
                foreach (var property in element.EnumerateObject())
                    map[property.Name] = Convert(property.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                    list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                var text = element.GetRawText();
                if (text.Contains('.', StringComparison.Ordinal))
                {
                    double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d);
                    return d;
                }
                long.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var l);
                return l;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
