using System.Text.Json;

namespace GmServer.Protocol;

/// <summary>Checked reading of the JSON texts that travel inside form fields ("sessionData", "progress").</summary>
internal static class JsonFieldReader
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    public static JsonDocument Parse(string field, string text)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException)
        {
            throw FormFields.Invalid(field, "is not valid JSON");
        }
    }

    /// <summary>A whole number within the range; an integral value written as 30.0 counts too.</summary>
    public static int Int32(JsonElement item, string field, string where, string key, int min, int max)
    {
        if (Property(item, field, where, key) is { ValueKind: JsonValueKind.Number } value)
        {
            if (value.TryGetInt32(out var number) && number >= min && number <= max)
                return number;
            if (value.TryGetDouble(out var real) && real == Math.Floor(real) && real >= min && real <= max)
                return (int)real;
        }
        throw FormFields.Invalid(field, $"{where}: \"{key}\" must be a whole number from {min} to {max}");
    }

    public static string String(JsonElement item, string field, string where, string key, int maxLength, bool allowEmpty)
    {
        if (Property(item, field, where, key) is { ValueKind: JsonValueKind.String } value)
        {
            var text = ProtocolText.Clean(Text(value, field, where, key));
            if ((allowEmpty || text.Length > 0) && text.Length <= maxLength)
                return text;
        }
        var rule = allowEmpty ? "a string" : "a non-empty string";
        throw FormFields.Invalid(field, $"{where}: \"{key}\" must be {rule} of at most {maxLength} characters");
    }

    /// <summary>The member <paramref name="key"/> of an object, or null; a member name that is not text is refused.</summary>
    public static JsonElement? Property(JsonElement item, string field, string where, string key)
    {
        try
        {
            return item.TryGetProperty(key, out var value) ? value : null;
        }
        catch (InvalidOperationException)
        {
            throw NotText(field, where, key);
        }
    }

    // Escaped lone surrogates ("\uD800") are valid JSON but not text: reading such a name or value throws
    // InvalidOperationException, which must come back to the client as a refusal of the field, not a server error.
    private static string Text(JsonElement value, string field, string where, string key)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw NotText(field, where, key);
        }
    }

    private static ProtocolException NotText(string field, string where, string key) =>
        FormFields.Invalid(field, $"{where}: \"{key}\" holds an escape that is not text (a lone surrogate)");
}
