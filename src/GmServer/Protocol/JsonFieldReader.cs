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
        if (item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number)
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
        if (item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String)
        {
            var text = ProtocolText.Clean(value.GetString()!);
            if ((allowEmpty || text.Length > 0) && text.Length <= maxLength)
                return text;
        }
        var rule = allowEmpty ? "a string" : "a non-empty string";
        throw FormFields.Invalid(field, $"{where}: \"{key}\" must be {rule} of at most {maxLength} characters");
    }
}
