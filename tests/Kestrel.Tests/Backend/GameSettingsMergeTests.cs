/*
 * Checks how CopyFrom lays settings parsed from JSON over an earlier record. The rule differs by
 * kind of field: an absent switch turns false, while absent texts and a zero minimum version leave
 * the earlier value. Persistent progress stays on in both tests that look at it, even when the
 * JSON names it as false.
 */
using Engine.Serialization;
using Kestrel.Backend.Models;

namespace Kestrel.Tests.Backend;

public sealed class GameSettingsMergeTests
{
    private static KesGmGameSettings Earlier() => new("com.example.app", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true)
    {
        trackProgress = true,
        liveTuneEnabled = true,
        minClientVersion = 1.5f,
        adjustGiftEvent = "gift",
    };

    [Fact]
    public void MissingSwitches_BecomeFalse_WhileMissingTextsAndVersionKeepTheirValues()
    {
        var settings = Earlier();

        settings.CopyFrom(JsonUtility.FromJson<KesGmGameSettings>("{\"pushEnabled\":true}"));

        Assert.False(settings.trackProgress);
        Assert.False(settings.liveTuneEnabled);
        Assert.False(settings.legacyMarketingEnabled);
        Assert.False(settings.subscriptionEnabled);
        Assert.True(settings.pushEnabled);
        Assert.Equal(1.5f, settings.minClientVersion);
        Assert.Equal("com.example.app", settings.appStoreId);
        Assert.Equal("gift", settings.AdjustGiftEventToken);
        Assert.True(settings.PersistentProgressEnabled);
    }

    /// <summary>
    /// 1e-46 is below the smallest float and becomes 0 when parsed, so it counts as no version; -3
    /// is taken, since the check is for zero and not for a positive number.
    /// </summary>
    [Theory]
    [InlineData("{\"minClientVersion\":0}", 1.5f)]
    [InlineData("{\"minClientVersion\":1e-46}", 1.5f)]
    [InlineData("{\"minClientVersion\":2.25}", 2.25f)]
    [InlineData("{\"minClientVersion\":-3}", -3f)]
    public void MinimumVersion_IsTakenOnlyWhenItIsNotZero(string json, float expected)
    {
        var settings = Earlier();
        settings.CopyFrom(JsonUtility.FromJson<KesGmGameSettings>(json));
        Assert.Equal(expected, settings.minClientVersion);
    }

    [Fact]
    public void PresentTexts_ReplaceTheEarlierOnes_AndTheRecordReadsBackThroughItsProperties()
    {
        var settings = Earlier();

        settings.CopyFrom(JsonUtility.FromJson<KesGmGameSettings>(
            "{\"appStoreId\":\"\",\"adjustFirstOpenEvent\":\"open\",\"leaderboardEnabled\":true,\"PersistentProgressEnabled\":false}"));

        // An empty text that is present replaces the earlier one, unlike an absent text, which
        // keeps it.
        Assert.Equal(string.Empty, settings.AppStoreId);
        Assert.Equal("open", settings.AdjustFirstOpenEventToken);
        Assert.True(settings.LeaderboardEnabled);
        Assert.True(settings.PersistentProgressEnabled);
        // The search is case-sensitive, so the field appStoreId may be written, but the property
        // of the same name must not be.
        Assert.DoesNotContain("AppStoreId", JsonUtility.ToJson(settings), StringComparison.Ordinal);
    }
}
