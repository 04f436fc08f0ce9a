using Engine.Input;
using Engine.Timing;

namespace Game.Replays;

/// <summary>An input source that gives the host, frame by frame, the input of a recorded run, for <c>--replay</c>.</summary>
/// <remarks>
/// Install it as the host's input source before the first frame; the game then reads the recorded input through its
/// usual input path. For a recording with measured frame times, give the host a fresh <see cref="FrameClock"/> and
/// pass it here: the player moves it by the recorded ticks, so every frame has its recorded length. A fixed-step
/// recording is either ticked by its runner at <see cref="ReplayFile.FixedFrameSeconds"/>, or given a
/// <see cref="ManualClock"/> that the player moves by the step each frame (as the recording's runner did). After the last
/// recorded frame the player reports no input at all and <see cref="IsFinished"/> turns true (and
/// <see cref="Finished"/> is raised once, during that last frame's input phase).
/// </remarks>
public sealed class ReplayPlayer : IInputSource
{
    private static readonly ReplayFrame Idle = new(0, default, 0, 0, new byte[ReplayFrame.KeyCount], string.Empty);
    private readonly FrameClock? _clock;
    private readonly ManualClock? _stepClock;
    private int _next;

    public ReplayPlayer(ReplayFile replay, FrameClock? clock = null)
    {
        Replay = replay ?? throw new ArgumentNullException(nameof(replay));
        if (replay.FixedFrameSeconds is null && clock is null)
            throw new ArgumentException("This replay has measured frame times; give the player the host's FrameClock.", nameof(clock));
        _clock = replay.FixedFrameSeconds is null ? clock : null;
        if (_clock is not null && replay.Frames.Count > 0)
            _clock.Advance(replay.Frames[0].ClockTicks);
    }

    /// <summary>Plays a fixed-step replay on a host whose clock is <paramref name="stepClock"/>.</summary>
    public ReplayPlayer(ReplayFile replay, ManualClock stepClock)
        : this(replay)
    {
        if (replay.FixedFrameSeconds is not { } step)
            throw new ArgumentException("This replay has measured frame times; give the player the host's FrameClock.", nameof(stepClock));
        _stepClock = stepClock ?? throw new ArgumentNullException(nameof(stepClock));
        if (replay.Frames.Count > 0)
            _stepClock.Advance(step);
    }

    public ReplayFile Replay { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    public bool IsFinished => _next >= Replay.Frames.Count;

    /// <summary>Raised once, in the input phase of the last recorded frame.</summary>
    public event Action? Finished;

    public void Poll(InputFrame frame)
    {
        if (IsFinished)
        {
            Idle.ApplyTo(frame);
            return;
        }
        Replay.Frames[_next++].ApplyTo(frame);
        if (!IsFinished)
        {
            _clock?.Advance(Replay.Frames[_next].ClockTicks);
            _stepClock?.Advance(Replay.FixedFrameSeconds!.Value);
        }
        else
        {
            Finished?.Invoke();
        }
    }
}
