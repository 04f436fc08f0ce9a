using Engine.Preferences;
using GmServer.Configuration;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerProgressTests : IAsyncLifetime
{
    private LocalGmServer _server = null!;
    private BackendHarness _harness = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGmServer.StartAsync();
        _harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        _harness.Dispose();
        await _server.DisposeAsync();
    }

    private static KesGmPlayerProgress Progress => KesGm.PlayerProgress!;

    private void Boot(bool persistent = false) =>
        _harness.Boot(_server.ClientSettings(game => game.PersistentProgressEnabled = persistent));

    private bool Delivered() => Progress.PendingRecordCount == 0 && !Progress.IsSendInProgress && KesGmRequest.InFlightCount == 0;

    private void Play(double seconds, int status)
    {
        Progress.StartProgress();
        _harness.Run(seconds);
        Progress.StopProgress(status);
    }

    [Fact]
    public void FirstLevelOfAnInstall_ClosesGameStart_AndEachResultMovesTheLevelAsItShould()
    {
        Boot();
        _harness.Run(3);

        Play(20, 1);
        Assert.Equal(1, Prefs.GetInt(KesGmPlayerProgress.GameStartKey));
        Assert.Equal(2, Progress.StoredLevel);
        Assert.True(_harness.Drive(Delivered, 5));
        Play(10, 0);
        Assert.Equal(2, Progress.StoredLevel);
        Assert.True(_harness.Drive(Delivered, 5));
        Play(10, 2);
        Assert.Equal(3, Progress.StoredLevel);
        Assert.True(_harness.Drive(Delivered, 5));

        var player = _server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.Attempts("GameStart", won: true));
        Assert.InRange(player.Progress.Single(p => p.Step == "GameStart").Seconds, 3, 4);
        Assert.Equal(1, player.Attempts("L001", won: true));
        Assert.Equal(2, player.Attempts("L002", won: false));
        Assert.Equal(40, player.Progress.Where(p => p.Step != "GameStart").Sum(p => p.Seconds));
        Assert.False(Prefs.HasKey(KesGmPlayerProgress.PlayerProgressKey));
    }

    [Fact]
    public void AttemptsFinishedBeforeTheHandshake_AreStoredMerged_AndSentOnceItSucceeds()
    {
        _harness.Reachability.Current = NetworkReachability.NotReachable;
        _harness.StartController(_server.ClientSettings());
        Assert.True(_harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
        Play(50, 0);
        Play(45, 0);
        Play(40, 1);

        var stored = Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey);
        Assert.Contains("\"m_keys\":[\"GameStart1\",\"L0010\",\"L0011\"]", stored);
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdatePlayerProgress));

        _harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(_harness.Drive(() => KesGm.IsInitialized && Delivered(), 10));

        Assert.Equal(1, _server.Requests(ProtocolPaths.UpdatePlayerProgress));
        var player = _server.Player(KesGm.PlayerId);
        Assert.Contains(("L001", 2, false, 95), player.Progress);
        Assert.Contains(("L001", 1, true, 40), player.Progress);
    }

    [Fact]
    public void FailedPosts_AreRetriedTenSecondsLater_AndKeptAcrossARestart()
    {
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerProgress, "Status500", "Abort", "Status500"));
        Boot();
        Progress.StartProgress();
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdatePlayerProgress) == 1 && !Progress.IsSendInProgress, 5));
        var failedAt = _harness.Clock.Seconds;
        Assert.True(_harness.Log.Contains("UpdatePlayerProgress REJECTED! responseCode: 500"));
        Assert.Contains("GameStart1", Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey));

        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdatePlayerProgress) == 2, 15));
        Assert.InRange(_harness.Clock.Seconds - failedAt, 10, 10.3);
        Assert.True(_harness.Drive(() => !Progress.IsSendInProgress && KesGmRequest.InFlightCount == 0, 5));
        _harness.Run(3);
        Progress.StopProgress(1);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdatePlayerProgress) == 3 && !Progress.IsSendInProgress, 5));
        Assert.Contains("L0011", Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey));

        _harness.Restart();
        Boot();
        Assert.True(_harness.Drive(Delivered, 15));

        Assert.Equal(4, _server.Requests(ProtocolPaths.UpdatePlayerProgress));
        var player = _server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.Attempts("GameStart", won: true));
        var level = Assert.Single(player.Progress, p => p.Step == "L001");
        Assert.Equal((1, true), (level.Count, level.Won));
        Assert.InRange(level.Seconds, 13, 14);
        Assert.Equal(2, Progress.StoredLevel);
    }

    [Fact]
    public void AttemptsFinishedDuringAPost_WaitMergedAndGoWithTheNextPost()
    {
        _server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdatePlayerProgress] = new EndpointFaultConfig { Script = ["Delay"], DelayMilliseconds = 1500 } },
        });
        Boot();
        Progress.StartProgress();
        Assert.True(Progress.IsSendInProgress);
        _harness.Run(1);
        Progress.StopProgress(0);
        Play(1, 0);
        Play(1, 1);
        Assert.True(Progress.IsSendInProgress);
        Assert.Equal(4, Progress.PendingRecordCount);
        Assert.Contains("L0011", Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey));

        Assert.True(_harness.Drive(Delivered, 30));

        Assert.Equal(2, _server.Requests(ProtocolPaths.UpdatePlayerProgress));
        Assert.True(_harness.Log.Contains("Adding Waiting Progress: L0010 to Finalized Dictionary"));
        var player = _server.Player(KesGm.PlayerId);
        Assert.Contains(("L001", 2, false, 2), player.Progress);
        Assert.Contains(("L001", 1, true, 1), player.Progress);
    }

    [Fact]
    public void BackgroundTime_IsNotCounted()
    {
        Boot();
        Progress.StartProgress();
        _harness.Run(5);
        _harness.Host.NotifyFocus(false);
        _harness.Host.NotifyPause(true);
        _harness.Run(100);
        _harness.Host.NotifyPause(false);
        _harness.Host.NotifyFocus(true);
        _harness.Run(4);
        Progress.StopProgress(1);
        Assert.True(_harness.Drive(Delivered, 5));

        Assert.Contains(("L001", 1, true, 9), _server.Player(KesGm.PlayerId).Progress);
    }

    [Fact]
    public void WithPersistence_AnOpenAttemptGoesOnCountingAfterARestart_AndIsCountedOnce()
    {
        Boot(persistent: true);
        Progress.StartProgress();
        _harness.Run(8);
        _harness.Host.NotifyFocus(false);
        Assert.Contains("\"stepDuration\":8", Prefs.GetString(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));

        _harness.Restart();
        Boot(persistent: true);
        Assert.Contains("L001", Progress.OpenStepNames);
        Progress.StartProgress();
        _harness.Run(5);
        _harness.Host.NotifyFocus(false);
        _harness.Host.NotifyFocus(true);
        _harness.Run(2);
        Progress.StopProgress(1);
        Assert.True(_harness.Drive(Delivered, 5));

        _harness.Restart();
        Boot(persistent: true);
        Assert.DoesNotContain("L001", Progress.OpenStepNames);
        Assert.True(_harness.Drive(Delivered, 5));

        var player = _server.Player(KesGm.PlayerId);
        Assert.Equal([("L001", 1, true, 15)], player.Progress.Where(p => p.Step == "L001").ToList());
    }

    [Fact]
    public async Task TrackingTurnedOffByTheBackend_DropsAllProgressAndItsStoredCopies()
    {
        await _server.DisposeAsync();
        _server = await LocalGmServer.StartAsync(game => game.GameSettings!["trackProgress"] = false);
        Boot(persistent: true);
        Progress.StartProgress();
        Progress.StartProgress(5);
        _harness.Host.NotifyFocus(false);
        Assert.True(Prefs.HasKey(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));

        Assert.True(_harness.Drive(() => !Progress.IsSendInProgress, 5));

        Assert.True(_harness.Log.Contains("Player Progress is disabled in GM. Please enable it."));
        Assert.Equal(0, Progress.PendingRecordCount);
        Assert.Empty(Progress.OpenStepNames);
        Assert.False(Prefs.HasKey(KesGmPlayerProgress.PlayerProgressKey));
        Assert.False(Prefs.HasKey(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdatePlayerProgress));
    }
}
