using System.Text.Json;

namespace Game.Content;

/// <summary>How the game's content templates (levels, balls, characters) read their JSON data: names in any case,
/// comments and trailing commas allowed.</summary>
public static class TemplateJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads <paramref name="data"/> as a <typeparamref name="T"/>; null for a JSON null.</summary>
    /// <exception cref="InvalidDataException">The data does not read; the message is <paramref name="failure"/> followed by the reader's.</exception>
    public static T? Read<T>(JsonElement data, string failure) where T : class
    {
        try
        {
            return data.Deserialize<T>(Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(failure + e.Message, e);
        }
    }
}
