using System.Diagnostics;
using System.Globalization;
using Game.Content;
using GmServer.Configuration;
using GmServer.Faults;
using GmServer.Protocol;
using Kestrel.Backend;
using Testing.Robustness;

namespace Game.Tests.Robustness;

/// <summary>The whole game, autoplayed, as many short runs of one install against a game-management server on
/// 127.0.0.1 that fails at random, then a clean run: the server's database holds every level attempt and every
/// foreground second the game measured, and the game never waited on the network.</summary>
/// <remarks>
/// <para>Each run is a fresh process state over the same data folder, like a player who quits and starts again; some
/// runs are cut off mid-level, by a quit or a kill. Faults: delays, aborted connections, 5xx answers, answers lost after
/// the server stored the request, and answers cut short. Four runs in an ordinary run; 200 under ./soak.sh.</para>
/// <para>Session records carry keys, so the server takes each once whatever the client repeats. Progress posts carry
/// none: a post the server stored but whose answer never reached the game is posted again, and its attempts are stored
/// twice. Those duplicates are counted and each is traced to such a post.</para>
/// </remarks>
[Collection(StaticStateCollection.Name)]
public sealed class GameFaultSoakTests : IAsyncLifetime
{
    private const int Seed = 1818;
    private const int GameId = 31;

    private SoakGmServer _server = null!;

    public async Task InitializeAsync() => _server = await SoakGmServer.StartAsync(GameId);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Every endpoint fails often: first a script with each fault kind (so a short run meets them all), then at
    /// random. A progress post's delay stays well inside its timeout (see <see cref="SoakInstall"/>); the others' delays
    /// often outlast theirs.</summary>
    private static FaultConfig RandomFaults() => new()
    {
        Seed = Seed,
        Endpoints =
        {
            [ProtocolPaths.Initialize] = Rule(1500, ["Status503", "Delay", "Malformed"],
                ("Status503", 0.12), ("Abort", 0.05), ("Malformed", 0.05), ("Delay", 0.05)),
            [ProtocolPaths.UpdateSessionData] = Rule(1500, ["LostResponse", "None", "Delay", "Abort", "Malformed", "Status500"],
                ("Status500", 0.1), ("Abort", 0.05), ("LostResponse", 0.1), ("Malformed", 0.05), ("Delay", 0.05)),
            [ProtocolPaths.UpdateSessionDataSuccess] = Rule(1500, ["Status503", "LostResponse"],
                ("Status503", 0.15), ("LostResponse", 0.1), ("Delay", 0.05)),
            [ProtocolPaths.UpdatePlayerProgress] = Rule(300, ["LostResponse", "None", "Malformed", "Abort", "Delay", "Status500"],
                ("Status500", 0.1), ("Status503", 0.05), ("Abort", 0.05), ("LostResponse", 0.1), ("Malformed", 0.05), ("Delay", 0.05)),
            ["*"] = Rule(1000, [], ("Status500", 0.1), ("Abort", 0.05)),
        },
    };

    private static EndpointFaultConfig Rule(int delayMilliseconds, List<string> script, params (string Fault, double Probability)[] faults)
    {
        var rule = new EndpointFaultConfig { DelayMilliseconds = delayMilliseconds, Script = script };
        foreach (var (fault, probability) in faults)
            rule.Probabilities[fault] = probability;
        return rule;
    }

    /// <summary>How a run ends, besides by a quit or a kill.</summary>
    private enum RunEnd
    {
        /// <summary>Right after the levels it played (or at start, when it played none).</summary>
        AfterLevels,

        /// <summary>Some seconds into a level.</summary>
        MidLevel,

        /// <summary>The moment a level is over, while its progress post is on the wire.</summary>
        AsProgressGoesOut,
    }

    /// <summary>The first runs meet each kind of end, so a short run does too; later ones are drawn at random.</summary>
    private static readonly (RunEnd End, bool Quit)[] FirstRuns =
        [(RunEnd.MidLevel, false), (RunEnd.AsProgressGoesOut, false), (RunEnd.AsProgressGoesOut, true), (RunEnd.AfterLevels, true)];

    [Fact]
    public async Task ManyRunsAgainstAFailingServer_ThenACleanRun_DeliverEveryAttemptAndSecondWithoutStalling()
    {
        var wall = Stopwatch.StartNew();
        var runs = SoakScale.Pick(4, 200);
        var trace = new ReportingTrace();
        using var install = new SoakInstall(_server, trace);
        var plan = new Random(Seed);
        int cutMidLevel = 0, cutAtPost = 0, killed = 0, wentAway = 0;

        _server.SetFaults(RandomFaults());
        for (var run = 0; run < runs; run++)
        {
            var levels = plan.Next(0, 3);
            var roll = plan.NextDouble();
            var quitRoll = plan.NextDouble();
            // The first run always has a stretch in the background, so a short run does too.
            var awayRoll = run == 0 ? 0 : plan.NextDouble();
            var (end, quit) = run < FirstRuns.Length
                ? FirstRuns[run]
                : (roll < 0.5 ? RunEnd.MidLevel : roll < 0.75 ? RunEnd.AsProgressGoesOut : RunEnd.AfterLevels, quitRoll < 0.6);
            install.Start(Seed + run);
            install.PlayLevels(levels);
            if (awayRoll < 0.2)
            {
                // The player looks at another window for a while, mid-level or between levels.
                install.Play(plan.Next(1, 20));
                install.GoToBackground();
                install.Play(plan.Next(2, 40));
                install.ReturnToForeground();
                wentAway++;
            }
            if (end == RunEnd.MidLevel)
            {
                if (!install.Drive(() => install.IsLevelInPlay, HeadlessGame.MaxLevelSeconds))
                    throw new TimeoutException($"run {run}: no level came into play");
                install.Play(plan.Next(1, 40));
                cutMidLevel += install.IsLevelInPlay ? 1 : 0;
            }
            else if (end == RunEnd.AsProgressGoesOut)
            {
                install.PlayLevels(1);
                cutAtPost += install.Drive(() => trace.IsUnderWay(ProtocolPaths.UpdatePlayerProgress), 30) ? 1 : 0;
            }
            killed += quit ? 0 : 1;
            install.End(quit);
            _server.Time.Pass(TimeSpan.FromMinutes(plan.Next(1, 600)));
        }
        var faults = _server.FaultCounts;
        var faultedPosts = trace.Posts.Count;
        var faultyWaitForPlay = install.LongestWaitForPlay;
        var faultyGap = install.LongestGapBetweenLevels;
        var faultyLevel = install.LongestLevel;

        _server.SetFaults(new FaultConfig());
        install.ForgetLongest();
        CleanRun(install, Seed + runs);
        var stored = await _server.StopAndReadAsync();

        var problems = new List<string>(install.Problems);
        problems.AddRange(ReportingChecks.Progress(trace, stored, faults, out var progress));
        problems.AddRange(ReportingChecks.Sessions(trace, stored, out var sessions));
        problems.AddRange(ReportingChecks.LevelSteps(trace, install.LevelsPlayed));
        if (stored.Players != 1)
            problems.Add($"the install is {stored.Players} players at the server");
        // The game waits for the first handshake's outcome at most (then it starts from its stored settings); levels
        // themselves never wait on the network.
        if (faultyWaitForPlay > install.LongestWaitForPlay + KesGm.FirstTimeoutSeconds + 1)
            problems.Add($"a run waited {faultyWaitForPlay:F1} s for play (clean: {install.LongestWaitForPlay:F1} s)");
        if (faultyGap > install.LongestGapBetweenLevels + 1)
            problems.Add($"a run waited {faultyGap:F1} s between levels (clean: {install.LongestGapBetweenLevels:F1} s)");
        if (faults.Count("LostResponse") == 0 || faults.Count("Malformed") == 0 || faults.Count("Abort") == 0 || faults.Count("Delay") == 0
            || faults.Count("Status500") == 0)
            problems.Add("not every fault kind was injected: " + Describe(faults.Injected));

        SoakScale.Report(string.Create(CultureInfo.InvariantCulture,
            $"game fault soak: {runs} runs ({cutMidLevel} cut mid-level, {cutAtPost} as a progress post went out, "
            + $"{wentAway} with a stretch in the background, {killed} killed, {runs - killed} quit) and a clean run in {wall.Elapsed.TotalSeconds:F0} s, "
            + $"{install.Levels} levels, {stored.Handshakes} handshakes, {faultedPosts} posts under faults ({Describe(faults.Injected)}); "
            + $"{progress}; {sessions}; foreground {install.ForegroundSeconds:F0} s, {install.SecondsLostToKills:F0} s unmeasured at kills; "
            + $"longest wait for play {faultyWaitForPlay:F1} s (clean {install.LongestWaitForPlay:F1} s), between levels {faultyGap:F1} s "
            + $"(clean {install.LongestGapBetweenLevels:F1} s), longest level {Math.Max(faultyLevel, install.LongestLevel):F0} s; {problems.Count} problems"));
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    /// <summary>A healthy server: play two levels, let the progress go, go to the background so the last stretch is
    /// reported, wait until every record is taken and confirmed, then quit.</summary>
    private static void CleanRun(SoakInstall install, int seed)
    {
        install.Start(seed);
        install.PlayLevels(2);
        var progress = KesGm.PlayerProgress!;
        var sessions = KesGm.Reporting!.SessionReporting;
        if (!install.Drive(() => KesGm.IsInitialized && progress.PendingRecordCount == 0 && !progress.IsSendInProgress, 120))
            throw new TimeoutException("the clean run did not deliver the level progress");
        install.GoToBackground();
        if (!install.Drive(() => progress.PendingRecordCount == 0 && !progress.IsSendInProgress && !sessions.IsReportInProgress
                && sessions.SentSessionData == KesGmSessionReporting.EmptyJson && sessions.UpdatedSessionDataKeyString.Length == 0, 120))
            throw new TimeoutException("the clean run did not deliver and confirm every session record");
        install.End(quit: true);
    }

    private static string Describe(IReadOnlyDictionary<string, long> counts) =>
        string.Join(", ", counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key + " " + c.Value.ToString(CultureInfo.InvariantCulture)));
}
