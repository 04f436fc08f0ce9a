using System.Text.Json.Serialization;

namespace Kestrel.Backend.Models;

/// <summary>Aggregated ad impressions of one network and format; the JSON keys are the one-letter field names.</summary>
public struct ImpressionData
{
    /// <summary>The ad network.</summary>
    public string n;

    /// <summary>The ad unit's format.</summary>
    public string f;

    /// <summary>Number of watches.</summary>
    public int c;

    /// <summary>Summed revenue.</summary>
    public float r;

    /// <summary>A record; a missing text becomes the empty string, as the stored JSON form has it.</summary>
    public ImpressionData(string? adNetwork, string? adUnitFormat, int watchCount, float adRevenue)
    {
        n = adNetwork ?? string.Empty;
        f = adUnitFormat ?? string.Empty;
        c = watchCount;
        r = adRevenue;
    }

    [JsonIgnore] public readonly string AdNetwork => n ?? string.Empty;
    [JsonIgnore] public readonly string AdUnitFormat => f ?? string.Empty;
    [JsonIgnore] public readonly int WatchCount => c;
    [JsonIgnore] public readonly float AdRevenue => r;
}
