namespace Engine.Animation;

/// <summary>One state being played: where it is and how its clips are weighted this pass.</summary>
internal sealed class StatePlayback
{
    public AnimatorState? State;

    /// <summary>Normalized time, unbounded: the whole part counts loops.</summary>
    public double Time;

    /// <summary>Seconds per normalized unit at speed 1, from this pass's weights.</summary>
    public float MotionLength = 1f;

    /// <summary>The next event pass also takes events at exactly <see cref="Time"/> (the state has just begun there).</summary>
    public bool IncludeStart;

    public float[] Weights = new float[1];

    public void Begin(AnimatorState state, double normalizedTime)
    {
        State = state;
        Time = normalizedTime;
        IncludeStart = true;
    }

    public void Clear()
    {
        State = null;
        Time = 0;
        IncludeStart = false;
    }

    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float Length => State is { Speed: > 0f } state ? MotionLength / state.Speed : MotionLength;

    /// <summary>The time within the clip, 0 to 1: wrapped when looping, held at the ends otherwise.</summary>
    public float ClipTime
    {
        get
        {
            if (State is null)
                return 0f;
            if (State.Motion.IsLooping)
                return (float)(Time - Math.Floor(Time));
            return (float)Math.Clamp(Time, 0.0, 1.0);
        }
    }
}
