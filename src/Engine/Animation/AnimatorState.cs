namespace Engine.Animation;

/// <summary>A named state on a controller's base layer: the motion it plays and how.</summary>
public sealed class AnimatorState
{
    private readonly bool[] _overlayMask = new bool[HumanBones.Count];
    private float _speed = 1f;

    internal AnimatorState(string name, Motion motion)
    {
        Name = name;
        FullPath = AnimatorController.BaseLayerName + "." + name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
        Motion = motion;
    }

    /// <summary>The state's own name ("Run").</summary>
    public string Name { get; }

    /// <summary>The layer and the name ("Base Layer.Run").</summary>
    public string FullPath { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public Motion Motion { get; }

    /// <summary>Playback rate; 0 holds the state at its current time.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed is 0 or more.");
            ThrowIfFrozen();
            _speed = value;
        }
    }

    /// <summary>A pose laid over some bones, as strongly as a float parameter says (0 to 1).</summary>
    public AnimationClip? OverlayClip { get; private set; }

    public string? OverlayWeightParameter { get; private set; }

    public int OverlayWeightParameterId { get; private set; }

    /// <summary>The state that follows when a one-shot state reaches its end (normalized time 1), or null to hold the last pose.</summary>
    public string? ExitState { get; private set; }

    /// <summary>The normalized duration of the cross-fade to <see cref="ExitState"/>.</summary>
    public float ExitDuration { get; private set; }

    internal bool[] OverlayMask => _overlayMask;

    internal bool IsFrozen { get; set; }

    /// <summary>
    /// Lays <paramref name="clip"/> over <paramref name="bones"/> (their rotations only), blended in by the value of the
    /// float parameter <paramref name="weightParameter"/> clamped to [0, 1].
    /// </summary>
    public AnimatorState SetOverlay(AnimationClip clip, IEnumerable<HumanBodyBones> bones, string weightParameter)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(weightParameter);
        ThrowIfFrozen();
        Array.Clear(_overlayMask);
        foreach (var bone in bones)
        {
            HumanBones.CheckDefined(bone);
            _overlayMask[(int)bone] = true;
        }
        OverlayClip = clip;
        OverlayWeightParameter = weightParameter;
        OverlayWeightParameterId = Animator.StringToHash(weightParameter);
        return this;
    }

    /// <summary>After a one-shot state ends, cross-fade to <paramref name="stateName"/>.</summary>
    public AnimatorState SetExit(string stateName, float normalizedTransitionDuration)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (!float.IsFinite(normalizedTransitionDuration) || normalizedTransitionDuration < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTransitionDuration));
        ThrowIfFrozen();
        ExitState = stateName;
        ExitDuration = normalizedTransitionDuration;
        return this;
    }

    public override string ToString() => FullPath;

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
            throw new InvalidOperationException($"State '{Name}' belongs to a controller in use and can no longer change.");
    }
}
