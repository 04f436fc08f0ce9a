using System.Text.Json.Serialization;

namespace Kestrel.Backend.Models;

/// <summary>The session records not yet accepted, as stored and posted: {"impressionDataList": [...]}.</summary>
public sealed class SentSessionDataContainer
{
    public List<SentSessionData> impressionDataList = new();

    [JsonIgnore] public List<SentSessionData> SentImpressionDataList => impressionDataList;
}
