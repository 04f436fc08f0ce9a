using System.Numerics;

namespace Engine.Tweens;

/// <summary>Knocks a value towards a punch offset and lets it swing back and forth, dying away, to where it started.</summary>
/// <remarks>The offset is <c>punch × sin(2π × vibrato × t) × (1 − t)</c> for progress t: <see cref="Vibrato"/> swings
/// whose size falls linearly to zero. <see cref="Elasticity"/> scales the swings to the side opposite the punch
/// (0: never past the start, 1: as far as towards the punch).</remarks>
public sealed class PunchTween : OffsetTween
{
    private readonly Vector3 _punch;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, duration)
    {
        if (vibrato < 1)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch swings at least once.");
        if (!(elasticity >= 0f && elasticity <= 1f))
            throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity is between 0 and 1.");
        _punch = punch;
        Vibrato = vibrato;
        Elasticity = elasticity;
        Activate();
    }

    public int Vibrato { get; }

    public float Elasticity { get; }

    private protected override Vector3 OffsetAt(float eased)
    {
        var swing = MathF.Sin(2f * MathF.PI * Vibrato * eased) * (1f - eased);
        return _punch * (swing < 0f ? swing * Elasticity : swing);
    }
}
