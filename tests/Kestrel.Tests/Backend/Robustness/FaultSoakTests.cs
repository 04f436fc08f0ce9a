using System.Diagnostics;
using GmServer.Configuration;
using GmServer.Faults;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;
using Xunit.Abstractions;

namespace Kestrel.Tests.Backend.Robustness;

/// <summary>Many short runs of one install against a server that fails at random, then a clean run: nothing measured is lost.</summary>
/// <remarks>
/// Each run is a fresh process state over the same preferences. A level attempt is only finished once the previous
/// progress post has been delivered, so every progress post carries one attempt and each answer the server lost after
/// storing (LostResponse, Malformed) shows as exactly one duplicated attempt. Session records carry keys, so the server
/// takes each once whatever the client repeats.
/// </remarks>
[Collection(StaticStateCollection.Name)]
public sealed class FaultSoakTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Runs = 200;
    private const int Seed = 421;
    private const double Frame = 0.05;

    private LocalGmServer _server = null!;
    private BackendHarness _harness = null!;
    private readonly List<(string Step, bool Won, int Seconds)> _attempts = [];
    private readonly List<int> _sessionSeconds = [];
    private readonly List<string> _mismeasured = [];
    private double _foregroundSinceMeasurement;
    private double _foregroundDriven;
    private double _foregroundMeasuredStretches;
    private double _foregroundNeverMeasured;
    private bool _inForeground;

    public async Task InitializeAsync()
    {
        _server = await LocalGmServer.StartAsync(game =>
        {
            game.AbTest = null;
            game.QualitySetting = null;
        });
        _harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        _harness.Dispose();
        await _server.DisposeAsync();
    }

    private static KesGmSessionReporting Sessions => KesGm.Reporting!.SessionReporting;

    private static KesGmPlayerProgress Progress => KesGm.PlayerProgress!;

    private static FaultConfig RandomFaults() => new()
    {
        Seed = Seed,
        Endpoints =
        {
            [ProtocolPaths.Initialize] = Rule(1000, ("Status503", 0.12), ("Abort", 0.05), ("Malformed", 0.05), ("Delay", 0.02)),
            [ProtocolPaths.UpdateSessionData] = Rule(1200, ("Status500", 0.1), ("Abort", 0.05), ("LostResponse", 0.1), ("Malformed", 0.05), ("Delay", 0.02)),
            [ProtocolPaths.UpdateSessionDataSuccess] = Rule(1000, ("Status503", 0.15), ("LostResponse", 0.1)),
            [ProtocolPaths.UpdatePlayerProgress] = Rule(1000, ("Status500", 0.1), ("Status503", 0.05), ("Abort", 0.05), ("LostResponse", 0.08), ("Malformed", 0.05)),
            ["*"] = Rule(1000, ("Status500", 0.1)),
        },
    };

    private static EndpointFaultConfig Rule(int delayMilliseconds, params (string Fault, double Probability)[] faults)
    {
        var rule = new EndpointFaultConfig { DelayMilliseconds = delayMilliseconds };
        foreach (var (fault, probability) in faults)
            rule.Probabilities[fault] = probability;
        return rule;
    }

    [Fact]
    public void ManyRunsUnderRandomFaults_ThenACleanRun_LoseNoSecondAndNoAttempt()
    {
        var wall = Stopwatch.StartNew();
        _server.SetFaults(RandomFaults());
        var plan = new Random(Seed);

        for (var run = 0; run < Runs; run++)
        {
            if (run > 0)
                _harness.Restart(TimeSpan.FromMinutes(plan.Next(1, 600)));
            PlayOneRun(plan);
        }

        var faults = _server.FaultCounts;
        _server.SetFaults(new FaultConfig());
        _harness.Restart();
        FinalRun();

        var player = _server.Player(KesGm.PlayerId);
        var progressFaults = faults.Endpoints.GetValueOrDefault(ProtocolPaths.UpdatePlayerProgress);
        long StoredButUnanswered(string name) => progressFaults?.Injected.GetValueOrDefault(name) ?? 0;
        var duplicates = player.TotalAttempts - _attempts.Count;
        output.WriteLine($"{Runs} runs in {wall.Elapsed.TotalSeconds:F1} s; {_attempts.Count} attempts, {_sessionSeconds.Sum()} s in {_sessionSeconds.Count} measurements; faults: "
            + string.Join(", ", faults.Injected.Select(f => f.Key + " " + f.Value)));

        Assert.True(faults.Count("LostResponse") > 0 && faults.Count("Status500") > 0 && faults.Count("Abort") > 0 && faults.Count("Malformed") > 0);
        Assert.Equal(_sessionSeconds.Sum(), player.SessionSeconds);
        Assert.Empty(_mismeasured);
        // Every stretch the test drove in the foreground was measured (each measurement checked above to round to its
        // stretch), save at most a frame per run: a stopwatch that never ran, or a quit that dropped the time since the
        // last report, would leave stretches unmeasured.
        output.WriteLine($"driven {_foregroundDriven:F2} s in the foreground: {_foregroundMeasuredStretches:F2} s in measured stretches, "
            + $"{_foregroundNeverMeasured:F2} s never measured; measured {_sessionSeconds.Sum()} s");
        Assert.Equal(_foregroundDriven, _foregroundMeasuredStretches + _foregroundNeverMeasured, 6);
        Assert.InRange(_foregroundNeverMeasured, 0, Frame * (Runs + 1) + 1e-6);
        Assert.InRange(_sessionSeconds.Sum() - _foregroundMeasuredStretches, -(0.5 + Frame) * _sessionSeconds.Count, (0.5 + Frame) * _sessionSeconds.Count);
        Assert.Equal(0, _server.Totals().UnconfirmedRecords);
        Assert.Equal(StoredButUnanswered("LostResponse") + StoredButUnanswered("Malformed"), duplicates);
        foreach (var group in _attempts.GroupBy(a => (a.Step, a.Won)))
        {
            var stored = player.Progress.Where(p => p.Step == group.Key.Step && p.Won == group.Key.Won).ToList();
            var extraAttempts = stored.Sum(p => p.Count) - group.Count();
            var extraSeconds = stored.Sum(p => p.Seconds) - group.Sum(a => a.Seconds);
            Assert.True(extraAttempts >= 0, $"{group.Key}: attempts lost");
            Assert.InRange(extraSeconds, extraAttempts * group.Min(a => a.Seconds), extraAttempts * group.Max(a => a.Seconds));
        }
        Assert.DoesNotContain(player.Progress, p => !_attempts.Any(a => a.Step == p.Step && a.Won == p.Won));
        Assert.DoesNotContain(_harness.Log.Lines, line => line.Message.Contains(_server.Secret, StringComparison.Ordinal));
    }

    private void PlayOneRun(Random plan)
    {
        var offlineStart = plan.NextDouble() < 0.1;
        _harness.Reachability.Current = offlineStart ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        Start();
        if (offlineStart)
        {
            Play(plan.Next(5, 20));
            _harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        var attempts = plan.Next(1, 4);
        for (var i = 0; i < attempts; i++)
        {
            Progress.StartProgress();
            Play(plan.Next(3, 25));
            if (plan.NextDouble() < 0.25)
                Background(plan.Next(2, 40));
            if (plan.NextDouble() < 0.2)
                Sessions.SaveAdWatched(AdFormat.Banner);
            WaitUntil(ProgressIdle, "the previous attempt to be delivered");
            var roll = plan.NextDouble();
            Progress.StopProgress(roll < 0.4 ? 0 : roll < 0.9 ? 1 : 2);
        }
        Play(plan.Next(0, 45));
        // Some runs end with the window closed while in the foreground: what was measured since the last report is kept.
        End(quit: plan.NextDouble() < 0.5);
    }

    private void FinalRun()
    {
        _harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Start();
        Play(5);
        WaitUntil(() => ProgressIdle() && !Sessions.IsReportInProgress && Sessions.SentSessionData == KesGmSessionReporting.EmptyJson, "the clean run's deliveries");
        End();
        WaitUntil(() => ProgressIdle() && !Sessions.IsReportInProgress && Sessions.SentSessionData == KesGmSessionReporting.EmptyJson
            && Sessions.UpdatedSessionDataKeyString.Length == 0, "every record to be taken and confirmed");
        _foregroundNeverMeasured += _foregroundSinceMeasurement;
        _foregroundSinceMeasurement = 0;
    }

    private void Start()
    {
        _inForeground = true;
        _foregroundNeverMeasured += _foregroundSinceMeasurement;
        _foregroundSinceMeasurement = 0;
        _harness.StartController(_server.ClientSettings());
        Progress.ProgressStopped += step => _attempts.Add((step.stepName, step.status == 1, step.stepDuration));
        Sessions.SecondsMeasured += OnSecondsMeasured;
        Play(1);
    }

    /// <summary>Each measurement must be the foreground time since the previous one, rounded.</summary>
    private void OnSecondsMeasured(int seconds)
    {
        if (Math.Abs(seconds - _foregroundSinceMeasurement) > 0.5 + Frame + 1e-6)
            _mismeasured.Add($"measured {seconds} s after {_foregroundSinceMeasurement:F2} s in the foreground");
        _sessionSeconds.Add(seconds);
        _foregroundMeasuredStretches += _foregroundSinceMeasurement;
        _foregroundSinceMeasurement = 0;
    }

    /// <summary>The process goes to the background, or quits, and ends once nothing is under way (its pending retries die with it).</summary>
    private void End(bool quit = false)
    {
        _inForeground = false;
        if (quit)
        {
            _harness.Host.Quit();
        }
        else
        {
            _harness.Host.NotifyFocus(false);
            _harness.Host.NotifyPause(true);
        }
        WaitUntil(() => KesGmRequest.InFlightCount == 0 && !Sessions.IsReportInProgress && !Progress.IsSendInProgress, "the run's requests to finish");
    }

    private void Background(double seconds)
    {
        _inForeground = false;
        _harness.Host.NotifyFocus(false);
        _harness.Host.NotifyPause(true);
        Play(seconds);
        _harness.Host.NotifyPause(false);
        _harness.Host.NotifyFocus(true);
        _inForeground = true;
    }

    private static bool ProgressIdle() =>
        KesGm.IsInitialized && Progress.PendingRecordCount == 0 && !Progress.IsSendInProgress;

    private void Play(double seconds) => _harness.Drive(static () => false, seconds, Frame, CountForegroundFrame);

    private void WaitUntil(Func<bool> condition, string what)
    {
        if (!_harness.Drive(condition, 600, Frame, CountForegroundFrame))
            throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}; status {KesGm.Status}.");
    }

    /// <summary>Counts each frame run in the foreground after the readiness gate opened: the test's own measure of foreground time.</summary>
    private void CountForegroundFrame()
    {
        if (!_inForeground || !KesGmControllerBase.IsInitialized)
            return;
        _foregroundSinceMeasurement += Frame;
        _foregroundDriven += Frame;
    }
}
