using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Net;
using Engine.Platform;
using Engine.Preferences;
using Engine.Timing;
using Kestrel.Analytics;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Runtime;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>One install of the game on a headless host: a manual clock, a preferences file, a machine id and the client's static state.</summary>
/// <remarks>
/// <see cref="Restart"/> stands for a new process of the same install: every static facade is reset, a new host starts
/// and the same preferences file is opened again. Debug logging is on and the whole platform log is captured.
/// </remarks>
internal sealed class BackendHarness : IDisposable
{

    private DateTime _wallStart = new(2024, 5, 1, 9, 30, 0, DateTimeKind.Utc);

    public BackendHarness(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        Directory = Path.Combine(Path.GetTempPath(), "kestrel-backend-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        PrefsPath = Path.Combine(Directory, "prefs.db");
        MachineIdPath = Path.Combine(Directory, "machine-id");
        File.WriteAllText(MachineIdPath, Guid.NewGuid().ToString("N") + "\n");
        Reachability = new SwitchableReachability(reachability);
        Log = new LogCapture();
        Start();
        Current = this;
    }

    /// <summary>The harness made last and not yet disposed: the install whose device clock the local server follows.</summary>
    public static BackendHarness? Current { get; private set; }

    public string Directory { get; }

    public string PrefsPath { get; }

    public string MachineIdPath { get; }

    public SwitchableReachability Reachability { get; }

    public LogCapture Log { get; }

    public ManualClock Clock { get; private set; } = null!;

    public EngineHost Host { get; private set; } = null!;

    public KesGmControllerBase? Controller { get; private set; }

    /// <summary>How many times faster than the wall clock the manual clock may run while a request is in flight.</summary>
    /// <remarks>Low enough that a loaded machine's slow answer still beats the client's timeouts, high enough that
    /// waiting out a timeout on purpose takes little wall time.</remarks>
    public double InFlightSpeedUp { get; set; } = 4;

    /// <summary>Device UTC now of the running process.</summary>
    public DateTime UtcNow => Host.WallClock.UtcNow;

    public static void ResetStatics()
    {
        KesGmIDFAController.ResetForTests();
        KesGm.ResetForTests();
        KesGmControllerBase.ResetForTests();
        InternetConnectionController.ResetForTests();
        CoroutineController.ResetForTests();
        KesGmConfig.ResetForTests();
        KesGmHelper.ResetForTests();
        DeviceUtility.ResetForTests();
        KesGmRequest.ResetForTests();
        KesAnalyticsController.ResetForTests();
        KesFacebookController.ResetForTests();
        GameAnalyticsSdk.ResetForTests();
        EngineAnalyticsService.ResetForTests();
        FacebookSdk.ResetForTests();
        ServiceJournal.ResetForTests();
        Application.ResetForTests();
        HttpTransport.ResetForTests();
        KesLog.ResetForTests();
    }

    /// <summary>A new process of the same install: fresh static state, a new host, the same preferences.</summary>
    public void Restart(TimeSpan? downtime = null)
    {
        _wallStart = UtcNow + (downtime ?? TimeSpan.FromMinutes(1));
        Host.Dispose();
        Controller = null;
        Start();
    }

    /// <summary>Creates the backend controller with <paramref name="settings"/> (it awakes at once and starts in the next frame).</summary>
    public KesGmController StartController(KesGmSettings settings)
    {
        var controller = KesGmControllerBase.CreateInScene<KesGmController>(settings);
        Controller = controller;
        return controller;
    }

    /// <summary>Starts the controller and runs until the gate is open and the handshake has succeeded.</summary>
    public KesGmController Boot(KesGmSettings settings, double timeoutSeconds = 15)
    {
        var controller = StartController(settings);
        if (!Drive(() => KesGmControllerBase.IsInitialized && KesGm.IsInitialized, timeoutSeconds))
            throw new Xunit.Sdk.XunitException("The client did not start: status " + KesGm.Status);
        return controller;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> of manual time have passed.</summary>
    /// <remarks>
    /// While a request is in flight the manual clock runs at most <see cref="InFlightSpeedUp"/> times faster than the
    /// wall clock, so the server's real work finishes within the client's timeouts; otherwise frames run at full speed.
    /// <paramref name="beforeEachFrame"/> runs right before each frame that is run (and only then), for a test that
    /// counts the frames itself; the condition may be tested once more than frames are run.
    /// </remarks>
    public bool Drive(Func<bool> condition, double timeoutSeconds, double frameSeconds = 1.0 / 60, Action? beforeEachFrame = null)
    {
        var frames = (int)Math.Ceiling(timeoutSeconds / frameSeconds - 1e-9);
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            if (KesGmRequest.InFlightCount > 0 || Host.MainThread.PendingCount > 0)
            {
                var wait = frameSeconds / InFlightSpeedUp;
                while (wall.Elapsed.TotalSeconds < wait && Host.MainThread.PendingCount == 0)
                    Thread.Sleep(1);
            }
            wall.Restart();
            beforeEachFrame?.Invoke();
            Host.Tick(frameSeconds);
        }
        return condition();
    }

    /// <summary>Runs <paramref name="seconds"/> of manual time.</summary>
    public void Run(double seconds, double frameSeconds = 1.0 / 60) => Drive(static () => false, seconds, frameSeconds);

    /// <summary>Runs until no request is in flight and nothing waits in the main-thread queue.</summary>
    public bool Settle(double timeoutSeconds = 60) =>
        Drive(() => KesGmRequest.InFlightCount == 0 && Host.MainThread.PendingCount == 0, timeoutSeconds);

    public void Dispose()
    {
        if (Current == this)
            Current = null;
        Host.Dispose();
        ResetStatics();
        Prefs.Close();
        Log.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private void Start()
    {
        ResetStatics();
        Clock = new ManualClock();
        Host = new EngineHost(Clock, new LinkedWallClock(Clock, _wallStart));
        Prefs.Open(PrefsPath);
        DeviceUtility.MachineIdPath = MachineIdPath;
        DeviceUtility.ProductNamePath = Path.Combine(Directory, "product_name");
        ServiceJournal.DirectoryOverride = Directory;
        InternetConnectionController.ReachabilitySource = Reachability;
        KesLog.IsDebugModeOn = true;
    }
}
