using System.Numerics;

namespace Engine.Tweens;

/// <summary>Moves a point from where it stands at start to an end point in one or more hops of a given height.</summary>
/// <remarks>The ground track goes straight from start to end; on top of it each hop is a parabola along +Y of
/// the space the point lives in, reaching <see cref="JumpPower"/> halfway through the hop. The ease shapes the
/// progress of both; the end point is reached exactly.</remarks>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _endInput;
    private Vector3 _start;
    private Vector3 _end;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(jumpPower))
            throw new ArgumentOutOfRangeException(nameof(jumpPower), jumpPower, "The jump power is a finite height.");
        if (numJumps < 1)
            throw new ArgumentOutOfRangeException(nameof(numJumps), numJumps, "A jump tween makes at least one jump.");
        TweenArguments.CheckDuration(duration);
        _getter = getter;
        _setter = setter;
        _endInput = endValue;
        JumpPower = jumpPower;
        NumJumps = numJumps;
        LoopDuration = duration;
        Activate();
    }

    /// <summary>The height of every hop above the straight track.</summary>
    public float JumpPower { get; }

    public int NumJumps { get; }

    private protected override void Startup()
    {
        _start = _getter();
        _end = _endInput;
    }

    private protected override void Apply(int loop, double progress)
    {
        var eased = Eased(progress);
        var track = eased == 1f ? _end : _start + (_end - _start) * eased;
        var hops = Math.Clamp(eased, 0f, 1f) * NumJumps;
        var phase = hops - MathF.Floor(hops);
        _setter(track + Vector3.UnitY * (4f * JumpPower * phase * (1f - phase)));
    }
}
