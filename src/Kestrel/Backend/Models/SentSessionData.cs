using System.Text.Json.Serialization;

namespace Kestrel.Backend.Models;

/// <summary>One keyed session record: foreground seconds and the raw impression JSON of its period.</summary>
public struct SentSessionData
{
    /// <summary>Record key: player id + "_" + Unix seconds of the server time when the record was made.</summary>
    public string k;

    /// <summary>Foreground seconds.</summary>
    public int d;

    /// <summary>The raw impression data JSON text of the record's period.</summary>
    public string i;

    public SentSessionData(string key, int duration, string impressionData)
    {
        k = key ?? string.Empty;
        d = duration;
        i = impressionData ?? string.Empty;
    }

    [JsonIgnore] public readonly string Key => k ?? string.Empty;
    [JsonIgnore] public readonly int Duration => d;
    [JsonIgnore] public readonly string ImpressionData => i ?? string.Empty;
}
