/*
 * Checks how watched ads are gathered into the session's impression data, without booting the
 * client. SaveAdWatched takes either a format, which raises a per-format counter and one shared
 * entry, or an ImpressionData, which is merged with an entry of equal n and f. The result is read
 * back from the raw JSON that the session reporting object holds.
 */
using Engine.Serialization;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class AdWatchTests : IDisposable
{
    private readonly BackendHarness _harness = new();
    private readonly KesGmReporting _reporting = new();

    public void Dispose()
    {
        _reporting.Dispose();
        _harness.Dispose();
    }

    private List<ImpressionData> Stored() =>
        JsonUtility.FromJson<ImpressionDataContainer>(_reporting.SessionReporting.RawImpressionData).impressionDataList;

    [Fact]
    public void CountedWatches_ShareOneEntryWithoutAFormat()
    {
        _reporting.SaveAdWatched(AdFormat.Banner);
        _reporting.SaveAdWatched(AdFormat.Banner);
        _reporting.SaveAdWatched(AdFormat.RewardedVideo);

        var session = _reporting.SessionReporting;
        Assert.Equal(2, session.BannerCountInCurrentSession);
        Assert.Equal(1, session.RewardedCountInCurrentSession);
        Assert.Equal(0, session.InterstitialCountInCurrentSession);
        var entry = Assert.Single(Stored());
        // Two banners and one rewarded video give a count of 3 in the shared entry, while the
        // session counters keep them apart as 2 and 1.
        Assert.Equal(("NaN", "", 3, 0f), (entry.n, entry.f, entry.c, entry.r));
        Assert.Equal("{\"impressionDataList\":[{\"n\":\"NaN\",\"f\":\"\",\"c\":3,\"r\":0}]}", session.RawImpressionData);
    }

    [Fact]
    public void ImpressionsOfOneNetworkAndFormat_AddUp()
    {
        _reporting.SaveAdWatched(new ImpressionData("n1", "banner", 1, 0.5f));
        _reporting.SaveAdWatched(new ImpressionData("n1", "banner", 1, 0.5f));
        _reporting.SaveAdWatched(new ImpressionData("n2", "banner", 4, 0.25f));

        var stored = Stored();
        Assert.Equal(2, stored.Count);
        // Equal n and f are summed: counts 1 + 1 give 2, and r 0.5 + 0.5 gives 1.0. The third
        // impression differs in n and so opens a second entry.
        Assert.Equal(("n1", "banner", 2, 1.0f), (stored[0].n, stored[0].f, stored[0].c, stored[0].r));
        Assert.Equal(4, stored[1].c);
    }

    [Theory]
    [InlineData(AdFormat.None)]
    [InlineData(AdFormat.Native)]
    [InlineData((AdFormat)99)]
    public void OtherFormats_AreRefusedWithAnErrorLine(AdFormat format)
    {
        _reporting.SaveAdWatched(format);

        Assert.True(_harness.Log.Contains("Enter a valid AdFormat! Current AdFormat: " + format));
        // A refused format must leave no trace in the data, including a number such as 99 that was
        // cast to the enum.
        Assert.Equal(KesGmSessionReporting.EmptyJson, _reporting.SessionReporting.RawImpressionData);
    }
}
