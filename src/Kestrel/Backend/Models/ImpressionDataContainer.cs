namespace Kestrel.Backend.Models;

/// <summary>The JSON wrapper of the raw impression data: {"impressionDataList": [...]}.</summary>
public sealed class ImpressionDataContainer
{
    public List<ImpressionData> impressionDataList = new();
}
