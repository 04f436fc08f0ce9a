/*
 * Wins one level while connected to a local server, then compares the client's view of its steps
 * with what the server stored. The waits build on each other: the handshake comes first, then the
 * open step L001, the end of the level and an empty send queue. Only after that does
 * ServerProgress read the server's printed stats.
 */
using System.Text.RegularExpressions;
using Game.Flow;
using Kestrel.Backend;

namespace Game.Tests.Flow;

/// <summary>The game against the real game-management server on 127.0.0.1: handshake, then a level's progress step
/// started with the level and stopped with its result.</summary>
[Collection(StaticStateCollection.Name)]
public sealed partial class ProgressReportingTests : IAsyncLifetime
{
    private LocalGmServer? _server;

    public async Task InitializeAsync() => _server = await LocalGmServer.StartAsync(gameId: 5, trackProgress: true);

    public async Task DisposeAsync()
    {
        // The field is still null if the server did not start, and then there is nothing to stop.
        if (_server is not null)
            await _server.DisposeAsync();
    }

    [Fact]
    public void ALevel_StartsAndStopsItsProgressStep_WithTheResult_AtTheServer()
    {
        using var run = new GameRun(seed: 1, backend: _server!.ClientSettings);

        Assert.True(run.RunUntil(() => KesGm.IsInitialized, 60), "no handshake with the local server");
        Assert.True(run.RunUntil(() => KesGm.PlayerProgress!.OpenStepNames.Contains("L001"), 60), "the level did not open its progress step");
        var won = Assert.Single(run.Game.PlayLevels(1));
        Assert.Equal("Home", won.Winner);
        var progress = KesGm.PlayerProgress!;
        // An empty queue alone would not rule out a request still under way, so both conditions
        // are awaited before the server is asked.
        Assert.True(run.RunUntil(() => progress.PendingRecordCount == 0 && !progress.IsSendInProgress, 60), "the progress never reached the server");

        var steps = ServerProgress(KesGm.PlayerId);
        Assert.Contains(("GameStart", true), steps);
        Assert.Contains(("L001", true), steps);
        Assert.True(run.RunUntil(() => progress.OpenStepNames.Contains("L002"), 60), "the next level did not open its step");
        Assert.Empty(run.Errors());
    }

    private List<(string Step, bool Won)> ServerProgress(long playerId) =>
        ProgressLine().Matches(_server!.PlayerStats(playerId)).Select(m => (m.Groups[1].Value, m.Groups[2].Value == "won")).ToList();

    /// <summary>
    /// A line such as "    L001  x1  won  12 s" yields ("L001", true), and "not won" yields false.
    /// Multiline lets the anchor match at the start of each line.
    /// </summary>
    [GeneratedRegex(@"^    (\S+)\s+x\d+\s+(won|not won)\s+\d+ s", RegexOptions.Multiline)]
    private static partial Regex ProgressLine();
}
