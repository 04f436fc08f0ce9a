namespace Engine.Routines;

/// <summary>Resumes the routine after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine after this many seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine once a frame later than <see cref="AfterFrame"/> has a clock at <see cref="Deadline"/>.</summary>
/// <remarks>
/// The deadline is absolute: seconds of scaled game time, or of real time since start-up when <see cref="Realtime"/>
/// is set. The scheduler tests it itself in each frame's routine pass (the routine takes no step while it waits); a
/// wait that is already due when yielded in a frame after <see cref="AfterFrame"/> goes on at once.
/// </remarks>
public sealed class WaitForDeadline(double deadline, bool realtime, long afterFrame)
{
    public double Deadline { get; } = deadline;

    public bool Realtime { get; } = realtime;

    /// <summary>The frame the wait never ends in (and no frame before it), typically the frame it was asked for in.</summary>
    public long AfterFrame { get; } = afterFrame;
}

/// <summary>Resumes the routine once <see cref="Condition"/> holds; tested once a frame, from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes the routine once <see cref="Condition"/> no longer holds; tested once a frame, from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes the routine right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static WaitForFixedUpdate Instance { get; } = new();
}

/// <summary>Resumes the routine at the end of the current frame, after rendering and before destruction.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>A wait of its own kind: the routine resumes once <see cref="KeepWaiting"/> is false (polled once a frame).</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Something that completes later, such as a web request; a routine that yields it resumes once it is done.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
