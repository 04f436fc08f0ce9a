using System.Globalization;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;

namespace Game.Replays;

/// <summary><c>--record</c> and <c>--replay</c> for the headless runner: the run's seed, level count and start level,
/// and its input, written to or read from a replay file.</summary>
/// <remarks>
/// A recording keeps the pilot's input (what it gave the game each frame) with the run's settings; a replay starts
/// from the same seed and settings without the pilot and feeds that input back, so it prints the same level lines
/// (game-time parts) and the same state hash. The headless runner steps at one fixed frame time: a replay recorded in
/// a window (measured frame times) or at another step is refused.
/// </remarks>
public sealed class HeadlessReplay : IDisposable
{
    public const string LevelsSetting = "levels";
    public const string StartLevelSetting = "startLevel";
    public const string ModeSetting = "mode";
    public const string HeadlessMode = "headless";

    private readonly string? _recordPath;
    private readonly string _gameVersion;
    private readonly double _frameSeconds;
    private readonly ReplayFile? _replay;
    private ReplayRecorder? _recorder;
    private bool _disposed;

    private HeadlessReplay(string? recordPath, ReplayFile? replay, int seed, int levels, int? startLevel, string gameVersion, double frameSeconds)
    {
        _recordPath = recordPath;
        _replay = replay;
        Seed = seed;
        Levels = levels;
        StartLevel = startLevel;
        _gameVersion = gameVersion;
        _frameSeconds = frameSeconds;
    }

    public int Seed { get; }

    public int Levels { get; }

    public int? StartLevel { get; }

    /// <summary>True when replaying: the runner then starts no pilot.</summary>
    public bool IsReplay => _replay is not null;

    /// <summary>A recording of a run with these settings.</summary>
    public static HeadlessReplay Record(string path, int seed, int levels, int? startLevel, string gameVersion, double frameSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new HeadlessReplay(Path.GetFullPath(path), null, seed, levels, startLevel, gameVersion, frameSeconds);
    }

    /// <summary>Opens a replay for a runner stepping at <paramref name="frameSeconds"/>.</summary>
    /// <exception cref="ReplayFormatException">The file is not a replay this runner can play; the message says why.</exception>
    public static HeadlessReplay Replay(string path, string gameVersion, double frameSeconds)
    {
        var replay = ReplayFile.Load(path, gameVersion);
        var name = Path.GetFileName(path);
        if (replay.FixedFrameSeconds is not { } step)
            throw new ReplayFormatException($"'{name}' was recorded in a window with measured frame times; replay it without --headless.");
        if (step != frameSeconds)
            throw new ReplayFormatException($"'{name}' was recorded at {step} s a frame; the headless runner steps at {frameSeconds} s.");
        var levels = Number(replay, LevelsSetting, name) ?? throw new ReplayFormatException($"'{name}' does not say how many levels it played.");
        PlatformLog.Info($"Replay: {name}, {replay.Frames.Count} frames, seed {replay.Seed}, {levels} levels.");
        return new HeadlessReplay(null, replay, replay.Seed, levels, Number(replay, StartLevelSetting, name), gameVersion, frameSeconds);
    }

    /// <summary>Installs the run's input on <paramref name="host"/> before its first frame: the recorder around the
    /// pilot's input, or the replay's player.</summary>
    public void Attach(EngineHost host, IInputSource pilotInput)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(pilotInput);
        if (_replay is not null)
        {
            host.Input.Source = new ReplayPlayer(_replay);
            return;
        }
        var settings = new Dictionary<string, string>
        {
            [ModeSetting] = HeadlessMode,
            [LevelsSetting] = Levels.ToString(CultureInfo.InvariantCulture),
        };
        if (StartLevel is { } level)
            settings[StartLevelSetting] = level.ToString(CultureInfo.InvariantCulture);
        _recorder = new ReplayRecorder(pilotInput, _frameSeconds, Seed, settings);
        host.Input.Source = _recorder;
    }

    /// <summary>Saves a recording; a failure to save is logged as an error.</summary>
    public void Dispose()
    {
        if (_disposed || _recorder is null || _recordPath is null)
            return;
        _disposed = true;
        _recorder.SaveAndReport(_recordPath, _gameVersion);
    }

    private static int? Number(ReplayFile replay, string key, string name)
    {
        if (!replay.Settings.TryGetValue(key, out var text))
            return null;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ReplayFormatException($"'{name}' has a bad '{key}' setting: '{text}'.");
    }
}
