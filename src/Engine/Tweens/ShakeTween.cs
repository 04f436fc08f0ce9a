using System.Numerics;
using Engine.Randomness;

namespace Engine.Tweens;

/// <summary>Shakes a value around where it started through random offsets, and brings it back there at the end.</summary>
/// <remarks>The offsets are drawn from <see cref="GameRandom"/> when the tween is made (so a seeded run shakes the
/// same way every time): <see cref="Vibrato"/> offsets per second, each component uniform within ± the strength,
/// shrinking linearly towards the end when fading out; the value moves in straight lines between them.</remarks>
public sealed class ShakeTween : OffsetTween
{
    private readonly Vector3[] _offsets;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, bool fadeOut)
        : base(getter, setter, duration)
    {
        if (vibrato < 1)
            throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A shake moves at least once a second.");
        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z))
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "The strength of a shake is finite.");
        Vibrato = vibrato;
        var steps = Math.Max(2, (int)MathF.Round(vibrato * duration));
        _offsets = new Vector3[steps + 1];
        for (var i = 1; i < steps; i++)
        {
            var size = fadeOut ? 1f - (float)i / steps : 1f;
            _offsets[i] = new Vector3(
                GameRandom.Range(-1f, 1f) * strength.X,
                GameRandom.Range(-1f, 1f) * strength.Y,
                GameRandom.Range(-1f, 1f) * strength.Z) * size;
        }
        Activate();
    }

    /// <summary>Random offsets per second.</summary>
    public int Vibrato { get; }

    private protected override Vector3 OffsetAt(float eased)
    {
        var steps = _offsets.Length - 1;
        var position = Math.Clamp(eased, 0f, 1f) * steps;
        var index = Math.Min((int)position, steps - 1);
        return Vector3.Lerp(_offsets[index], _offsets[index + 1], position - index);
    }
}
