using Game.Flow.Autoplay;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class AutoplayTests
{
    /// <summary>The state hash of three autoplayed levels with seed 7. Update it on purpose when the game's rules,
    /// levels or the pilot change, never to hide a fault.</summary>
    private const string GoldenHash = "1ec65e474eb92322688fb48ca1ab29da";

    [Fact]
    public void AFixedSeed_GivesTheGoldenHash()
    {
        var (_, hash) = GameRun.Play(7, 3);

        Assert.Equal(GoldenHash, hash);
    }

    [Fact]
    public void TheSameSeed_RepeatsTheLinesAndHash_AnotherSeedDiffers()
    {
        var first = GameRun.Play(11, 2);
        var again = GameRun.Play(11, 2);
        var other = GameRun.Play(12, 2);

        Assert.Equal(first.Lines, again.Lines);
        Assert.Equal(first.Hash, again.Hash);
        Assert.NotEqual(first.Hash, other.Hash);
    }

    [Fact]
    public void TwentyLevels_PlayThroughWithoutAnErrorLine()
    {
        using var run = new GameRun(seed: 5);

        var reports = run.Game.PlayLevels(20);

        Assert.Equal(20, reports.Count);
        Assert.Empty(run.Errors());
        Assert.All(reports, r => Assert.Contains(r.Winner, new[] { "Home", "Away" }));
        Assert.All(reports, r => Assert.True(r.Turns >= 1 && r.Throws >= 1, r.ToString()));
        // The level only rises on wins, and the templates follow the list.
        Assert.Equal(1 + reports.Count(r => r.Winner == "Home"), Game.Flow.PlayerData.Instance.PlayerLevel);
        Assert.True(run.Game.Pilot!.ThreatsSeen > 0);
    }
}
