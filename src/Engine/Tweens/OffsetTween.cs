using System.Numerics;

namespace Engine.Tweens;

/// <summary>A tween that moves a value around where it stood at start and brings it back there exactly at the end.</summary>
/// <remarks>The value is the start value plus an offset that the kind of tween (punch or shake) gives for the
/// eased progress; the offset is zero at the end. The default ease is <see cref="Ease.Linear"/>, since the decay
/// already shapes the motion.</remarks>
public abstract class OffsetTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _start;

    private protected OffsetTween(Func<Vector3> getter, Action<Vector3> setter, float duration)
        : base(Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenArguments.CheckDuration(duration);
        _getter = getter;
        _setter = setter;
        LoopDuration = duration;
    }

    /// <summary>The value read at start, to which the tween returns.</summary>
    public Vector3 StartValue => _start;

    private protected override void Startup() => _start = _getter();

    private protected override void Apply(int loop, double progress)
    {
        var eased = Eased(progress);
        _setter(eased <= 0f || eased >= 1f ? _start : _start + OffsetAt(eased));
    }

    /// <summary>The offset at eased progress strictly between 0 and 1.</summary>
    private protected abstract Vector3 OffsetAt(float eased);
}
