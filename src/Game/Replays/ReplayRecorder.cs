using Engine.Input;
using Engine.Logging;

namespace Game.Replays;

/// <summary>An input source that passes on what the real source gives and keeps a copy of every frame, for
/// <c>--record</c>.</summary>
/// <remarks>
/// Install it as the host's input source before the first frame. In a run with measured frame times, give it the
/// host's <see cref="FrameClock"/>: each poll records the ticks the frame took and latches the clock for the next
/// one. In a fixed-step run (headless), give the step instead. <see cref="ToFile"/> or <see cref="Save"/> at the end.
/// </remarks>
public sealed class ReplayRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly FrameClock? _clock;
    private readonly double? _fixedFrameSeconds;
    private readonly List<ReplayFrame> _frames = new();
    private long _pendingTicks;

    /// <summary>Records a run whose host runs on <paramref name="clock"/> (measured frame times).</summary>
    public ReplayRecorder(IInputSource inner, FrameClock clock, int seed, IReadOnlyDictionary<string, string>? settings = null)
        : this(inner, seed, settings)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>Records a run stepped at a fixed <paramref name="frameSeconds"/>.</summary>
    public ReplayRecorder(IInputSource inner, double frameSeconds, int seed, IReadOnlyDictionary<string, string>? settings = null)
        : this(inner, seed, settings)
    {
        if (!(frameSeconds > 0 && double.IsFinite(frameSeconds)))
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame time is a positive number of seconds.");
        _fixedFrameSeconds = frameSeconds;
    }

    private ReplayRecorder(IInputSource inner, int seed, IReadOnlyDictionary<string, string>? settings)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        Seed = seed;
        Settings = settings ?? new Dictionary<string, string>();
    }

    public int Seed { get; }

    public IReadOnlyDictionary<string, string> Settings { get; }

    public int FrameCount => _frames.Count;

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        _frames.Add(ReplayFrame.Capture(frame, _pendingTicks));
        // The host has read the clock for this frame; what it reads next frame is the real time now.
        if (_clock is not null)
            _pendingTicks = _clock.Latch();
    }

    public ReplayFile ToFile(string gameVersion) => new(gameVersion, Seed, _fixedFrameSeconds, Settings, _frames.ToArray());

    public void Save(string path, string gameVersion) => ToFile(gameVersion).Save(path);

    /// <summary>Saves the recording and says so in the log; a failure to save is logged as an error, never thrown, so
    /// the run's own result stands.</summary>
    public void SaveAndReport(string path, string gameVersion)
    {
        try
        {
            Save(path, gameVersion);
            PlatformLog.Info($"Replay: recorded {FrameCount} frames (seed {Seed}) to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Replay: the recording could not be saved to {path}: {e.Message}");
        }
    }
}
