namespace Engine.Timing;

/// <summary>The time state of one host: scaled game time, real time, the fixed step and the frame count.</summary>
/// <remarks>
/// Values change only at the start of a frame and around fixed steps; during <c>FixedUpdate</c> and the physics
/// step, <see cref="DeltaTime"/> reads the fixed step length.
/// </remarks>
public sealed class FrameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled game time since the host started, in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled seconds of the current frame (the fixed step length inside fixed steps).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the host started, as of the start of this frame.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Number of frames begun; 1 during the first frame.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Number of fixed steps run since start.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while fixed updates and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Largest scaled advance of one frame, in real seconds before scaling.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Frames per second the desktop loop aims for; -1 means as fast as vertical sync allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is positive.");
            _fixedDeltaTime = value;
        }
    }
}
