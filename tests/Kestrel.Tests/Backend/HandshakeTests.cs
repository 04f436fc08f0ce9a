/*
 * Runs the client's start-up handshake against a local server and checks what it leaves in KesGm,
 * in Prefs and on the server. A test sets up stored values, reachability or server faults first,
 * then starts the controller and steps the host with Harness.Drive until a condition holds or the
 * given seconds run out. Two signals are kept apart: KesGmControllerBase.IsInitialized is the gate
 * that lets the game go on, while KesGm.IsInitialized means the backend has answered. The client's
 * state is static, so the class joins a collection whose tests do not run in parallel.
 */
using Engine.Preferences;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class HandshakeTests : ServerBackedTests
{

    [Fact]
    public void OnlineStart_RegistersTheInstall_TakesEverythingTheAnswerCarries_AndOpensTheGate()
    {
        var statuses = new List<KesGm.InitializationStatus>();
        // Handlers are attached before the controller starts; attached later, they could miss the
        // Initializing status.
        KesGm.StatusChanged += statuses.Add;
        var gateOpenings = 0;
        KesGmControllerBase.Initialized += () => gateOpenings++;

        Harness.StartController(Server.ClientSettings());

        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 10));
        Assert.Equal([KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.Initialized], statuses);
        Assert.Equal(1, gateOpenings);
        Assert.True(KesGm.IsInitialized);
        var config = KesGm.Config!;
        Assert.Equal(LocalGmServer.AbTestId, config.AbTestId);
        Assert.InRange(config.AbTestGroup, 1, 2);
        Assert.True(KesGm.GameSettings.trackProgress);
        Assert.Equal(0.5f, KesGm.GameSettings.minClientVersion);
        Assert.Equal("com.example.dodgeball", KesGm.GameSettings.appStoreId);
        Assert.InRange((KesGm.ServerTime - DateTime.UtcNow).Duration().TotalSeconds, 0, 60);
        // IsRemoteSettingsReceived tells settings taken from this answer from stored ones; it
        // stays false when the gate opens after a failed attempt.
        Assert.True(KesGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.Equal(5, KesGm.RemoteSettings.GetInt("idfaAuthorizationInterval", 0));
        // The settings are also written to Prefs as raw JSON, and that copy is what an offline
        // start reads.
        Assert.Contains("\"greeting\":\"hello\"", Prefs.GetString(KesGmRemoteSettings.RemoteSettingsKey));
        Assert.Equal(1, Server.Player(KesGm.PlayerId).Handshakes);
    }

    [Fact]
    public void DeviceNameHoldingANul_DoesNotKeepTheHandshakeFailing()
    {
        // The NUL sits inside the name, where trimming the ends cannot remove it. The client keeps
        // it in DeviceModel, and the handshake must still pass on its first request, hence the
        // count of exactly one.
        File.WriteAllText(DeviceUtility.ProductNamePath, "Desk\0top 5000\n");
        Harness.StartController(Server.ClientSettings());

        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));

        Assert.Equal(1, Server.Requests(GmServer.Protocol.ProtocolPaths.Initialize));
        Assert.Contains("\0", KesGm.Config!.DeviceModel);
        Assert.Equal(1, Server.Player(KesGm.PlayerId).Handshakes);
    }

    [Fact]
    public void SecondRunOfTheInstall_GetsTheSamePlayer_AndNeverLogsTheSecretKey()
    {
        Harness.StartController(Server.ClientSettings());
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));
        var firstPlayer = KesGm.PlayerId;
        var deviceId = KesGm.Config!.DeviceId;

        // Restart begins a new run over the same stored preferences. The player and device id must
        // therefore match the first run, and the server must count a second handshake for that
        // player instead of making a new one.
        Harness.Restart();
        Harness.StartController(Server.ClientSettings());
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));

        Assert.Equal(firstPlayer, KesGm.PlayerId);
        Assert.Equal(deviceId, KesGm.Config!.DeviceId);
        Assert.False(KesGm.Config.IsFirstSession);
        Assert.Equal(2, Server.Player(firstPlayer).Handshakes);
        Assert.Contains(Harness.Log.Lines, line => line.Message.Contains("Initialization to GM server completed!", StringComparison.Ordinal));
        Assert.DoesNotContain(Harness.Log.Lines, line => line.Message.Contains(Server.Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void OfflineStart_OpensTheGateFromStoredSettings_ThenALaterSuccessReplacesThemAndReportsAgain()
    {
        // Three different numbers show where a value came from: 3 is the default in code, 9 the
        // stored setting and 5 the server's. The test expects 9 while offline and 5 after the
        // handshake.
        Prefs.SetString(KesGmRemoteSettings.RemoteSettingsKey, "{\"idfaAuthorizationInterval\":9,\"greeting\":\"stored\"}");
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        var received = new List<bool>();
        var initialized = new List<bool>();
        KesGm.RemoteSettings.RemoteSettingsReceived += received.Add;
        KesGm.RemoteSettings.Initialized += initialized.Add;

        Harness.StartController(Server.ClientSettings());
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 5));

        // The gate is already open here although the status still waits for a connection, so an
        // open gate does not prove that the backend was reached.
        Assert.Equal(KesGm.InitializationStatus.WaitingToConnectInternet, KesGm.Status);
        Assert.Equal(9, (int)interval);
        Assert.Equal([true], received);
        Assert.Equal([true], initialized);
        // Null is the third answer, neither yes nor no: without a handshake the minimum version is
        // unknown.
        Assert.Null(Harness.Controller!.IsUpdateRequired());
        Assert.Contains(Harness.Log.Lines, line => line.Message.Contains("Kestrel GM is not initialized yet!", StringComparison.Ordinal));
        Assert.Equal(0, Server.Requests(ProtocolPaths.Initialize));

        Harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The second report is awaited along with the handshake, because the lists below are
        // compared as soon as Drive returns.
        Assert.True(Harness.Drive(() => KesGm.IsInitialized && initialized.Count == 2, 15));

        Assert.Equal(5, (int)interval);
        Assert.Equal([true, true], received);
        // The flag is true for stored settings as well as for fresh ones, and false only in the
        // test below, where neither exists. Listeners must expect a second call when the backend
        // answers later.
        Assert.Equal([true, true], initialized);
        Assert.Equal("hello", KesGm.RemoteSettings.GetString("greeting", ""));
        Assert.Contains("\"greeting\":\"hello\"", Prefs.GetString(KesGmRemoteSettings.RemoteSettingsKey));
    }

    [Fact]
    public void OfflineStartWithoutStoredSettings_OpensTheGateWithDefaults()
    {
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        var enabled = new RemoteBool("idfaAuthorizationEnabled", true);
        var initialized = new List<bool>();
        KesGm.RemoteSettings.Initialized += initialized.Add;

        Harness.StartController(Server.ClientSettings());

        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
        Assert.Equal([false], initialized);
        Assert.True(enabled);
        // The value alone could not show whether a setting had arrived, since true is also the
        // default; IsUpdated settles it.
        Assert.False(enabled.IsUpdated);
    }

    [Fact]
    public void FailedFirstAttempt_ReportsFromStoredSettings_AndRetriesTenSecondsOfRealTimeLaterWithTheLongerTimeout()
    {
        // Faults are used up one per request: the first gets a 503, the second is held back until
        // the client times out, and the third is answered normally.
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.Initialize, "Status503", "Delay", "None"));
        // Game time runs at a quarter of real time. A ten-second wait counted in game time would
        // last 40 real seconds and miss the ranges below.
        Harness.Host.Time.TimeScale = 0.25f;
        var changes = new List<(KesGm.InitializationStatus Status, double At)>();
        KesGm.StatusChanged += status => changes.Add((status, Harness.Clock.Seconds));

        Harness.StartController(Server.ClientSettings());
        Assert.True(Harness.Drive(() => KesGm.Status == KesGm.InitializationStatus.Failed, 10));
        // One failed attempt is enough to open the gate; the retries go on behind it.
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 1));
        Assert.False(KesGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.Contains(Harness.Log.Lines, line => line.Message.Contains("Initialization FAILED!\nresponseCode: 503", StringComparison.Ordinal));

        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 60));

        var statuses = changes.Select(c => c.Status).ToList();
        // Retries differ from the first attempt by passing through
        // RetryingToSolveConnectionProblems after Initializing. The timings below are measured
        // from that status, so its place in the order matters.
        Assert.Equal(
            [
                KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.Failed,
                KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.RetryingToSolveConnectionProblems,
                KesGm.InitializationStatus.Failed,
                KesGm.InitializationStatus.Initializing, KesGm.InitializationStatus.RetryingToSolveConnectionProblems,
                KesGm.InitializationStatus.Initialized,
            ],
            statuses);
        var failures = changes.Where(c => c.Status == KesGm.InitializationStatus.Failed).Select(c => c.At).ToList();
        var retries = changes.Where(c => c.Status == KesGm.InitializationStatus.RetryingToSolveConnectionProblems).Select(c => c.At).ToList();
        // The first and third spans are the pause between a failure and the next try. The middle
        // one, from retry to failure, is the request timeout of the delayed second attempt. The
        // extra 0.2 seconds leaves room for frame steps.
        Assert.InRange(retries[0] - failures[0], 10, 10.2);
        Assert.InRange(failures[1] - retries[0], 10, 10.2);
        Assert.InRange(retries[1] - failures[1], 10, 10.2);
        Assert.Contains(Harness.Log.Lines, line => line.Message.Contains("error: Request timeout", StringComparison.Ordinal));
        Assert.Equal(3, Server.Requests(ProtocolPaths.Initialize));
    }

    /// <summary>
    /// The app id comes from the handshake's game settings. Desktop uses the App Store form, which
    /// puts "id" straight before the value, hence "idcom.example.dodgeball".
    /// </summary>
    [Theory]
    [InlineData(Engine.Platform.RuntimePlatform.Android, "https://play.google.com/store/apps/details?id=com.example.dodgeball")]
    [InlineData(Engine.Platform.RuntimePlatform.Desktop, "https://apps.apple.com/app/idcom.example.dodgeball")]
    public void StorePage_IsOpenedForTheAppIdTheBackendSent(Engine.Platform.RuntimePlatform platform, string url)
    {
        Harness.Boot(Server.ClientSettings());
        Engine.Platform.Application.Platform = platform;

        KesGm.OpenStorePage();

        Assert.Equal(url, Engine.Platform.Application.LastOpenedUrl);
    }

    [Fact]
    public void StorePage_WithoutAnAppId_OpensNothing()
    {
        // No controller has been started, so there are no game settings to take an app id from.
        // The call must log that and return without opening a page.
        KesGm.OpenStorePage();

        Assert.Null(Engine.Platform.Application.LastOpenedUrl);
        Assert.True(Harness.Log.Contains("No app store id is known"));
    }
}
