/*
 * Follows level attempts from the client through its stored copies to a local backend, and
 * compares what the backend holds with what was played. A test starts the client, opens and stops
 * attempts while the harness moves the clock, then drives frames until the tracker has nothing
 * left to send. Faults scripted on the server, lost reachability and restarts over the same
 * preferences show which records are kept, merged or sent again. In stored keys the status digit
 * follows the step name, so L0010 is a failed L001 and L0011 a won one.
 */
using Engine.Preferences;
using GmServer.Configuration;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerProgressTests : ServerBackedTests
{

    /// <summary>
    /// Looked up at each use because a restart followed by a new boot puts another tracker behind
    /// the static property; it is only usable once the client has started.
    /// </summary>
    private static KesGmPlayerProgress Progress => KesGm.PlayerProgress!;

    private void Boot(bool persistent = false) =>
        Harness.Boot(Server.ClientSettings(game => game.PersistentProgressEnabled = persistent));

    /// <summary>
    /// An empty queue alone is not enough: the tracker must also have finished handling its post,
    /// and no other request may be open, before a test reads the server or injects the next step.
    /// </summary>
    private bool Delivered() => Progress.PendingRecordCount == 0 && !Progress.IsSendInProgress && KesGmRequest.InFlightCount == 0;

    /// <summary>
    /// Both calls work on the stored level, so the step played depends on the results before it.
    /// Status 1 is a win, 0 a failure, and 2 moves the level on but reaches the server as not won.
    /// </summary>
    private void Play(double seconds, int status)
    {
        Progress.StartProgress();
        Harness.Run(seconds);
        Progress.StopProgress(status);
    }

    /// <summary>
    /// The first start also finishes the GameStart step, which has been running for the three
    /// seconds driven before it. The stored level then goes from 1 to 2 on the win, stays on the
    /// failure, and goes to 3 on status 2.
    /// </summary>
    [Fact]
    public void FirstLevelOfAnInstall_ClosesGameStart_AndEachResultMovesTheLevelAsItShould()
    {
        Boot();
        Harness.Run(3);

        Play(20, 1);
        Assert.Equal(1, Prefs.GetInt(KesGmPlayerProgress.GameStartKey));
        Assert.Equal(2, Progress.StoredLevel);
        Assert.True(Harness.Drive(Delivered, 5));
        Play(10, 0);
        Assert.Equal(2, Progress.StoredLevel);
        Assert.True(Harness.Drive(Delivered, 5));
        Play(10, 2);
        Assert.Equal(3, Progress.StoredLevel);
        Assert.True(Harness.Drive(Delivered, 5));

        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.Attempts("GameStart", won: true));
        Assert.InRange(player.Progress.Single(p => p.Step == "GameStart").Seconds, 3, 4);
        Assert.Equal(1, player.Attempts("L001", won: true));
        Assert.Equal(2, player.Attempts("L002", won: false));
        // 20 + 10 + 10 seconds of play; GameStart is left out because its length depends on the
        // start-up frames.
        Assert.Equal(40, player.Progress.Where(p => p.Step != "GameStart").Sum(p => p.Seconds));
        Assert.False(Prefs.HasKey(KesGmPlayerProgress.PlayerProgressKey));
    }

    [Fact]
    public void AttemptsFinishedBeforeTheHandshake_AreStoredMerged_AndSentOnceItSucceeds()
    {
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        Harness.StartController(Server.ClientSettings());
        // The controller becomes ready without a handshake, whereas KesGm.IsInitialized, awaited
        // further down, needs the backend.
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
        Play(50, 0);
        Play(45, 0);
        Play(40, 1);

        var stored = Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey);
        // Four finished records become three keys: the two failures share L0010 with count 2 and
        // 50 + 45 = 95 seconds, while the win keeps its own entry.
        Assert.Contains("\"m_keys\":[\"GameStart1\",\"L0010\",\"L0011\"]", stored);
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdatePlayerProgress));

        Harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(Harness.Drive(() => KesGm.IsInitialized && Delivered(), 10));

        Assert.Equal(1, Server.Requests(ProtocolPaths.UpdatePlayerProgress));
        var player = Server.Player(KesGm.PlayerId);
        Assert.Contains(("L001", 2, false, 95), player.Progress);
        Assert.Contains(("L001", 1, true, 40), player.Progress);
    }

    /// <summary>
    /// The script fails the first three posts, so the fourth, made after the restart, is the first
    /// to be stored. Neither a 500 nor an abort leaves a record on the server, which is why
    /// GameStart and L001 each appear once.
    /// </summary>
    [Fact]
    public void FailedPosts_AreRetriedTenSecondsLater_AndKeptAcrossARestart()
    {
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdatePlayerProgress, "Status500", "Abort", "Status500"));
        Boot();
        Progress.StartProgress();
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdatePlayerProgress) == 1 && !Progress.IsSendInProgress, 5));
        var failedAt = Harness.Clock.Seconds;
        Assert.True(Harness.Log.Contains("UpdatePlayerProgress REJECTED! responseCode: 500"));
        Assert.Contains("GameStart1", Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey));

        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdatePlayerProgress) == 2, 15));
        // The upper bound leaves room for the frames between the end of the wait and the arrival
        // of the request.
        Assert.InRange(Harness.Clock.Seconds - failedAt, 10, 10.3);
        Assert.True(Harness.Drive(() => !Progress.IsSendInProgress && KesGmRequest.InFlightCount == 0, 5));
        Harness.Run(3);
        Progress.StopProgress(1);
        // Stopping the attempt posts at once; the limit of 5 seconds is shorter than the retry
        // delay, so a retry alone could not satisfy this.
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdatePlayerProgress) == 3 && !Progress.IsSendInProgress, 5));
        Assert.Contains("L0011", Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey));

        Harness.Restart();
        Boot();
        Assert.True(Harness.Drive(Delivered, 15));

        Assert.Equal(4, Server.Requests(ProtocolPaths.UpdatePlayerProgress));
        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.Attempts("GameStart", won: true));
        var level = Assert.Single(player.Progress, p => p.Step == "L001");
        Assert.Equal((1, true), (level.Count, level.Won));
        // About ten seconds of waiting for the retry plus the three driven after it: the attempt
        // was open all that time.
        Assert.InRange(level.Seconds, 13, 14);
        Assert.Equal(2, Progress.StoredLevel);
    }

    [Fact]
    public void AttemptsFinishedDuringAPost_WaitMergedAndGoWithTheNextPost()
    {
        Server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdatePlayerProgress] = new EndpointFaultConfig { Script = ["Delay"], DelayMilliseconds = 1500 } },
        });
        Boot();
        Progress.StartProgress();
        // No frame has run since the start call, so the post of GameStart begins inside that call.
        Assert.True(Progress.IsSendInProgress);
        Harness.Run(1);
        Progress.StopProgress(0);
        Play(1, 0);
        Play(1, 1);
        Assert.True(Progress.IsSendInProgress);
        // GameStart, still being posted, plus three attempts that are counted singly until they
        // are merged.
        Assert.Equal(4, Progress.PendingRecordCount);
        // Waiting attempts are already in the preferences, so ending the process during the post
        // would not lose them.
        Assert.Contains("L0011", Prefs.GetString(KesGmPlayerProgress.PlayerProgressKey));

        Assert.True(Harness.Drive(Delivered, 30));

        Assert.Equal(2, Server.Requests(ProtocolPaths.UpdatePlayerProgress));
        Assert.True(Harness.Log.Contains("Adding Waiting Progress: L0010 to Finalized Dictionary"));
        var player = Server.Player(KesGm.PlayerId);
        Assert.Contains(("L001", 2, false, 2), player.Progress);
        Assert.Contains(("L001", 1, true, 1), player.Progress);
    }

    /// <summary>
    /// 5 + 4 = 9 seconds; the 100 between losing and regaining focus must not appear.
    /// </summary>
    [Fact]
    public void BackgroundTime_IsNotCounted()
    {
        Boot();
        Progress.StartProgress();
        Harness.Run(5);
        Harness.Host.NotifyFocus(false);
        Harness.Host.NotifyPause(true);
        Harness.Run(100);
        Harness.Host.NotifyPause(false);
        Harness.Host.NotifyFocus(true);
        Harness.Run(4);
        Progress.StopProgress(1);
        Assert.True(Harness.Drive(Delivered, 5));

        Assert.Contains(("L001", 1, true, 9), Server.Player(KesGm.PlayerId).Progress);
    }

    /// <summary>
    /// Losing focus writes the open attempt with its 8 seconds. After the restart, starting the
    /// same step resumes it instead of being refused, and the total becomes 8 + 5 + 2 = 15. The
    /// second restart shows that stopping also removed the stored open copy, which would otherwise
    /// count the attempt again.
    /// </summary>
    [Fact]
    public void WithPersistence_AnOpenAttemptGoesOnCountingAfterARestart_AndIsCountedOnce()
    {
        Boot(persistent: true);
        Progress.StartProgress();
        Harness.Run(8);
        Harness.Host.NotifyFocus(false);
        Assert.Contains("\"stepDuration\":8", Prefs.GetString(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));

        Harness.Restart();
        Boot(persistent: true);
        Assert.Contains("L001", Progress.OpenStepNames);
        Progress.StartProgress();
        Harness.Run(5);
        Harness.Host.NotifyFocus(false);
        Harness.Host.NotifyFocus(true);
        Harness.Run(2);
        Progress.StopProgress(1);
        Assert.True(Harness.Drive(Delivered, 5));

        Harness.Restart();
        Boot(persistent: true);
        Assert.DoesNotContain("L001", Progress.OpenStepNames);
        Assert.True(Harness.Drive(Delivered, 5));

        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal([("L001", 1, true, 15)], player.Progress.Where(p => p.Step == "L001").ToList());
    }

    [Fact]
    public async Task TrackingTurnedOffByTheBackend_DropsAllProgressAndItsStoredCopies()
    {
        await Server.DisposeAsync();
        Server = await LocalGmServer.StartAsync(game => game.GameSettings!["trackProgress"] = false);
        Boot(persistent: true);
        Progress.StartProgress();
        Progress.StartProgress(5);
        Harness.Host.NotifyFocus(false);
        // Proves that a stored copy exists before the switch takes effect, so its absence below
        // means it was removed.
        Assert.True(Prefs.HasKey(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));

        Assert.True(Harness.Drive(() => !Progress.IsSendInProgress, 5));

        Assert.True(Harness.Log.Contains("Player Progress is disabled in GM. Please enable it."));
        Assert.Equal(0, Progress.PendingRecordCount);
        Assert.Empty(Progress.OpenStepNames);
        Assert.False(Prefs.HasKey(KesGmPlayerProgress.PlayerProgressKey));
        Assert.False(Prefs.HasKey(KesGmPlayerProgress.NonFinalizedPlayerProgressKey));
        // The client itself obeys the setting received in the handshake: the records are dropped
        // without a request to the progress endpoint.
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdatePlayerProgress));
    }
}
