using Engine.Input;
using Engine.Logging;
using Engine.Randomness;
using Engine.Timing;

namespace Game.Replays;

/// <summary>What a runner needs for <c>--record FILE</c> or <c>--replay FILE</c>: the seed to start from, the clock
/// to run the host on, the input source to install, and the file written or read.</summary>
/// <remarks>
/// <para>For the windowed game (the headless runner has <see cref="HeadlessReplay"/>). Make the session before the
/// host (the host runs on <see cref="Clock"/>), install <see cref="WrapInput"/> as its input source before the first
/// frame, and dispose the session when the run ends: a recording is saved then.</para>
/// <para>A replay ends the run when its last recorded frame has been played (<see cref="Ended"/>), so the replayed
/// run stops where the recording stopped.</para>
/// </remarks>
public sealed class ReplaySession : IDisposable
{
    private readonly string _path;
    private readonly string _gameVersion;
    private readonly FrameClock? _frameClock;
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;
    private bool _disposed;

    private ReplaySession(string path, string gameVersion, int seed, IClock clock, FrameClock? frameClock)
    {
        _path = path;
        _gameVersion = gameVersion;
        Seed = seed;
        Clock = clock;
        _frameClock = frameClock;
    }

    /// <summary>The seed the run starts from; the session seeds the shared random source with it.</summary>
    public int Seed { get; }

    /// <summary>The clock to give the host: the latched real clock of a recording, or the clock the replay moves frame
    /// by frame.</summary>
    public IClock Clock { get; }

    /// <summary>The step of a fixed-step replay; null when the replay carries measured frame times.</summary>
    public double? FixedFrameSeconds => _player?.Replay.FixedFrameSeconds;

    public bool IsReplay { get; private init; }

    /// <summary>The settings stored with a replay (empty for a recording).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; private init; } = new Dictionary<string, string>();

    /// <summary>True once a replay has played its last frame.</summary>
    public bool IsFinished => _player?.IsFinished ?? false;

    /// <summary>Raised once, during the last frame of a replay.</summary>
    public event Action? Ended;

    /// <summary>Starts recording a windowed run on <paramref name="realClock"/>; <paramref name="seed"/> null picks one.</summary>
    public static ReplaySession Record(string path, int? seed, IClock realClock, ISystemClock wallClock, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(realClock);
        var frameClock = new FrameClock(realClock);
        var chosen = seed ?? PickSeed(wallClock);
        GameRandom.Seed(chosen);
        return new ReplaySession(CheckedPath(path), gameVersion, chosen, frameClock, frameClock);
    }

    /// <summary>Opens a replay and seeds the shared random source with its seed.</summary>
    /// <exception cref="ReplayFormatException">The file is not a replay this game can play; the message says why.</exception>
    public static ReplaySession Replay(string path, string gameVersion)
    {
        var replay = ReplayFile.Load(path, gameVersion);
        GameRandom.Seed(replay.Seed);
        ReplaySession session;
        if (replay.FixedFrameSeconds is null)
        {
            var frameClock = new FrameClock();
            session = new ReplaySession(path, gameVersion, replay.Seed, frameClock, frameClock) { IsReplay = true, Settings = replay.Settings };
            session._player = new ReplayPlayer(replay, frameClock);
        }
        else
        {
            // A fixed-step run replayed in a window: the host's clock steps as the recording's runner did.
            var stepClock = new ManualClock();
            session = new ReplaySession(path, gameVersion, replay.Seed, stepClock, null) { IsReplay = true, Settings = replay.Settings };
            session._player = new ReplayPlayer(replay, stepClock);
        }
        session._player.Finished += () => session.Ended?.Invoke();
        PlatformLog.Info($"Replay: {Path.GetFileName(path)}, {replay.Frames.Count} frames, seed {replay.Seed}.");
        return session;
    }

    /// <summary>The input source for the host: a recorder around <paramref name="real"/>, or the replay's player
    /// (the real source is then not read, so a stray click cannot change the replayed run).</summary>
    /// <param name="settings">Launch settings stored with a recording.</param>
    public IInputSource WrapInput(IInputSource real, IReadOnlyDictionary<string, string>? settings = null)
    {
        ArgumentNullException.ThrowIfNull(real);
        if (_player is not null)
            return _player;
        if (_recorder is not null)
            throw new InvalidOperationException("The recording already has its input source.");
        _recorder = new ReplayRecorder(real, _frameClock!, Seed, settings);
        return _recorder;
    }

    /// <summary>Saves a recording (an error to save it is logged, never thrown, so the run's own result stands).</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_recorder is null)
            return;
        _recorder.SaveAndReport(_path, _gameVersion);
    }

    private static string CheckedPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Path.GetFullPath(path);
    }

    private static int PickSeed(ISystemClock wallClock) => (int)(wallClock.UtcNow.Ticks % int.MaxValue);
}
