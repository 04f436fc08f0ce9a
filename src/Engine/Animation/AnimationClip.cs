using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>Keyframed local rotations of humanoid bones (and the hips' local position) over a length in seconds.</summary>
/// <remarks>
/// Key times are normalized (0 = start, 1 = end). On a looping clip the curves wrap from the last key back to the
/// first, and a key at 1 is the same moment as 0. Bones a clip does not key keep the skeleton's rest pose.
/// Sampling allocates nothing.
/// </remarks>
public sealed class AnimationClip : Motion
{
    private readonly RotationCurve?[] _rotations = new RotationCurve?[HumanBones.Count];
    private readonly List<AnimationEvent> _events = new();
    private CurveInterpolation _interpolation = CurveInterpolation.Smooth;

    public AnimationClip(string name, float length, bool loop) : base(name)
    {
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive number of seconds.");
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds from start to end at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public override bool IsLooping => Loop;

    public CurveInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            ThrowIfFrozen();
            _interpolation = value;
        }
    }

    public PositionCurve? HipsPositionCurve { get; private set; }

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public override int ClipCount => 1;

    public override IEnumerable<string> ParameterNames => [];

    public override AnimationClip GetClip(int index) =>
        index == 0 ? this : throw new ArgumentOutOfRangeException(nameof(index));

    public RotationCurve? GetRotationCurve(HumanBodyBones bone)
    {
        HumanBones.CheckDefined(bone);
        return _rotations[(int)bone];
    }

    public bool Animates(HumanBodyBones bone) => GetRotationCurve(bone) is not null;

    public AnimationClip SetRotationKey(HumanBodyBones bone, float normalizedTime, Quaternion localRotation)
    {
        HumanBones.CheckDefined(bone);
        ThrowIfFrozen();
        (_rotations[(int)bone] ??= new RotationCurve()).SetKey(Fold(normalizedTime), localRotation);
        return this;
    }

    /// <summary>Keys a local rotation given as Euler degrees (Z, then X, then Y, as <see cref="Rotations.Euler(float, float, float)"/>).</summary>
    public AnimationClip SetRotationKey(HumanBodyBones bone, float normalizedTime, float x, float y, float z) =>
        SetRotationKey(bone, normalizedTime, Rotations.Euler(x, y, z));

    public AnimationClip SetHipsPositionKey(float normalizedTime, Vector3 localPosition)
    {
        ThrowIfFrozen();
        (HipsPositionCurve ??= new PositionCurve()).SetKey(Fold(normalizedTime), localPosition);
        return this;
    }

    /// <summary>Adds an event that calls <paramref name="functionName"/> when playback passes <paramref name="normalizedTime"/>.</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f || normalizedTime > 1f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Event times are normalized, from 0 to 1.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ThrowIfFrozen();
        var index = 0;
        while (index < _events.Count && _events[index].NormalizedTime <= normalizedTime)
            index++;
        _events.Insert(index, new AnimationEvent(normalizedTime, functionName));
        return this;
    }

    /// <summary>The bone's local rotation at <paramref name="normalizedTime"/> (0 to 1), or null when the clip does not key it.</summary>
    public Quaternion? SampleRotation(HumanBodyBones bone, float normalizedTime) =>
        GetRotationCurve(bone)?.Sample(normalizedTime, Loop, Interpolation);

    /// <summary>The same motion on the other side of the body: left and right bones swapped, mirrored across the YZ plane.</summary>
    public AnimationClip Mirrored(string name)
    {
        var mirrored = new AnimationClip(name, Length, Loop) { Interpolation = _interpolation };
        for (var i = 0; i < _rotations.Length; i++)
        {
            if (_rotations[i] is { } curve)
                mirrored._rotations[(int)HumanBones.Mirror((HumanBodyBones)i)] = curve.Mirrored();
        }
        mirrored.HipsPositionCurve = HipsPositionCurve?.Mirrored();
        mirrored._events.AddRange(_events);
        return mirrored;
    }

    /// <summary>Writes the keyed channels at <paramref name="normalizedTime"/> (0 to 1) into <paramref name="pose"/>.</summary>
    internal void SampleInto(AnimationPose pose, float normalizedTime)
    {
        for (var i = 0; i < _rotations.Length; i++)
        {
            if (_rotations[i] is { } curve)
                pose.Rotations[i] = curve.Sample(normalizedTime, Loop, Interpolation);
        }
        if (HipsPositionCurve is { } hips)
            pose.HipsPosition = hips.Sample(normalizedTime, Loop, Interpolation);
    }

    internal void ReplaceHipsPositionCurve(PositionCurve curve)
    {
        ThrowIfFrozen();
        HipsPositionCurve = curve;
    }

    internal override void ComputeWeights(Animator animator, Quaternion facing, Span<float> weights) => weights[0] = 1f;

    private float Fold(float normalizedTime) => Loop && normalizedTime == 1f ? 0f : normalizedTime;
}
