using System.Diagnostics;
using System.Globalization;
using Engine.Logging;
using Game.Content;
using Game.Flow;
using Game.Tests.Flow;
using Kestrel.Backend;

namespace Game.Tests.Robustness;

/// <summary>One install of the whole game, autoplayed on the manual clock, started again and again as new processes
/// over the same data folder (preferences, stats, machine id), reporting to the soak server.</summary>
/// <remarks>
/// <para>Frames run as fast as the machine allows, except while a request is under way: then the manual clock runs at
/// most <see cref="InFlightSpeedUp"/> times faster than the wall clock, so the client's timeouts (manual seconds) stay
/// longer than the server's real answer times and its injected delays shorter than a progress post's timeout.</para>
/// <para>Counts the foreground seconds it drives after the readiness gate opened (the test's own measure of what the
/// client should measure), and how long the game waits for play and between levels (the network must not hold it).</para>
/// </remarks>
internal sealed class SoakInstall : IDisposable
{
    public const double Frame = HeadlessGame.FrameSeconds;
    public const double InFlightSpeedUp = 8;

    private readonly SoakGmServer _server;
    private readonly ReportingTrace _trace;
    private readonly Stopwatch _wall = new();
    private HeadlessGame? _game;
    private LogCapture? _log;
    private bool _inForeground;
    private double _sinceMeasurement;
    private double _runStartedAt;
    private double? _levelStartedAt;
    private double? _levelEndedAt;
    private double _levelForeground;
    private int _run;

    public SoakInstall(SoakGmServer server, ReportingTrace trace)
    {
        _server = server;
        _trace = trace;
        Folder = Directory.CreateTempSubdirectory("game-fault-soak-install-").FullName;
        _trace.SecondsMeasured += OnSecondsMeasured;
    }

    public string Folder { get; }

    public HeadlessGame Game => _game ?? throw new InvalidOperationException("No run is under way.");

    public List<string> Problems { get; } = [];

    public int Levels => LevelsPlayed.Count;

    /// <summary>Each level played to its end, in order over all runs: the player level and the foreground seconds it
    /// was in play.</summary>
    public List<(int Level, double Seconds)> LevelsPlayed { get; } = [];

    /// <summary>Foreground seconds driven with the gate open, over all runs.</summary>
    public double ForegroundSeconds { get; private set; }

    /// <summary>Foreground seconds since the last measurement when a run was killed: never measured, by design.</summary>
    public double SecondsLostToKills { get; private set; }

    /// <summary>The longest wait, in game seconds, from a process start to the first level in play.</summary>
    public double LongestWaitForPlay { get; private set; }

    /// <summary>The longest time from a level's end to the next level in play.</summary>
    public double LongestGapBetweenLevels { get; private set; }

    public double LongestLevel { get; private set; }

    public bool IsLevelInPlay => _levelStartedAt is not null;

    /// <summary>Starts the longest waits and levels again from zero (for a baseline taken apart).</summary>
    public void ForgetLongest()
    {
        LongestWaitForPlay = 0;
        LongestGapBetweenLevels = 0;
        LongestLevel = 0;
    }

    private double Now => Game.Host.Clock.Seconds;

    /// <summary>A new process of the install starts: fresh statics, the scene, the pilot.</summary>
    public void Start(int seed)
    {
        _run++;
        _log = new LogCapture();
        _game = new HeadlessGame(seed, autoplay: true, _server.ClientSettings, Folder);
        _trace.Attach();
        _server.Time.Follow(_game.Host.Clock);
        InGameController.GameStarted += OnLevelStarted;
        InGameController.GameEnded += OnLevelEnded;
        _inForeground = true;
        _sinceMeasurement = 0;
        _runStartedAt = Now;
        _levelStartedAt = null;
        _levelEndedAt = null;
    }

    /// <summary>Runs frames until <paramref name="until"/> holds or <paramref name="seconds"/> of manual time pass.</summary>
    public bool Drive(Func<bool> until, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Frame - 1e-9);
        var host = Game.Host;
        for (var i = 0; i < frames; i++)
        {
            if (until())
                return true;
            if (KesGmRequest.InFlightCount > 0 || host.MainThread.PendingCount > 0)
            {
                while (_wall.Elapsed.TotalSeconds < Frame / InFlightSpeedUp && host.MainThread.PendingCount == 0)
                    Thread.Sleep(1);
            }
            _wall.Restart();
            if (_inForeground && KesGmControllerBase.IsInitialized)
            {
                _sinceMeasurement += Frame;
                ForegroundSeconds += Frame;
            }
            if (_inForeground && IsLevelInPlay)
                _levelForeground += Frame;
            host.Tick(Frame);
            _trace.Collect();
        }
        return until();
    }

    public void Play(double seconds) => Drive(static () => false, seconds);

    /// <summary>Plays until <paramref name="levels"/> more levels have ended.</summary>
    public void PlayLevels(int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            var target = Game.Recorder.Reports.Count + 1;
            if (!Drive(() => Game.Recorder.Reports.Count >= target, HeadlessGame.MaxLevelSeconds))
                throw new TimeoutException($"run {_run}: level {PlayerData.Instance.PlayerLevel} did not end within {HeadlessGame.MaxLevelSeconds} s");
        }
    }

    /// <summary>The window loses focus and the application is paused: what was measured is reported.</summary>
    public void GoToBackground()
    {
        _inForeground = false;
        Game.Host.NotifyFocus(false);
        Game.Host.NotifyPause(true);
    }

    /// <summary>The window is back in front and the application resumed.</summary>
    public void ReturnToForeground()
    {
        Game.Host.NotifyPause(false);
        Game.Host.NotifyFocus(true);
        _inForeground = true;
    }

    /// <summary>The process ends: with the quit notification, or killed. Its requests under way are let finish on
    /// the wire (the server gets what was sent), but no answer reaches the game any more.</summary>
    public void End(bool quit)
    {
        if (quit)
            Game.Host.Quit();
        else if (_inForeground)
            SecondsLostToKills += _sinceMeasurement;
        _inForeground = false;
        _trace.EndRun();
        _server.Time.Follow(null);
        // A request leaves the in-flight count only when the main thread takes its outcome, which no frame does any
        // more: it is done on the wire once its outcome waits in the dead process's queue.
        var wall = Stopwatch.StartNew();
        while (KesGmRequest.InFlightCount > Game.Host.MainThread.PendingCount)
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"run {_run}: requests still under way a minute after the process ended: "
                    + string.Join(", ", _trace.Posts.Where(p => p.CutOff).TakeLast(5).Select(p => p.Path + " " + p.Payload)));
            Thread.Sleep(1);
        }
        CollectLogProblems();
        InGameController.GameStarted -= OnLevelStarted;
        InGameController.GameEnded -= OnLevelEnded;
        _game!.Dispose();
        _game = null;
        _log!.Dispose();
        _log = null;
    }

    public void Dispose()
    {
        _game?.Dispose();
        _log?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private void CollectLogProblems()
    {
        foreach (var line in _log!.Lines)
        {
            if (line.Level == LogLevel.Error && Array.IndexOf(GameRun.PlayLines, line.Message) < 0)
                Problems.Add($"run {_run}: error line: {line.Message}");
            else if (line.Level != LogLevel.Error && line.Message.Contains("Exception", StringComparison.Ordinal))
                Problems.Add($"run {_run}: {line.Level} line with an exception: {line.Message}");
        }
    }

    /// <summary>Each measurement must be the foreground time since the previous one, rounded to whole seconds.</summary>
    private void OnSecondsMeasured(int seconds)
    {
        if (Math.Abs(seconds - _sinceMeasurement) > 0.5 + Frame + 1e-6)
            Problems.Add(string.Create(CultureInfo.InvariantCulture, $"run {_run}: measured {seconds} s after {_sinceMeasurement:F2} s in the foreground"));
        _sinceMeasurement = 0;
    }

    private void OnLevelStarted()
    {
        var now = Now;
        if (_levelEndedAt is { } ended)
            LongestGapBetweenLevels = Math.Max(LongestGapBetweenLevels, now - ended);
        else
            LongestWaitForPlay = Math.Max(LongestWaitForPlay, now - _runStartedAt);
        _levelStartedAt = now;
        _levelForeground = 0;
    }

    private void OnLevelEnded(bool won)
    {
        var now = Now;
        LevelsPlayed.Add((PlayerData.Instance.PlayerLevel, _levelForeground));
        LongestLevel = Math.Max(LongestLevel, now - (_levelStartedAt ?? now));
        _levelStartedAt = null;
        _levelEndedAt = now;
    }
}
