using System.Numerics;

namespace Game.Content.Looks;

/// <summary>The closed seam of a baseball or a tennis ball: a curve on the unit sphere that splits it into two equal
/// dumbbell-shaped halves.</summary>
/// <remarks>
/// p(t) = (a cos t + b cos 3t, a sin t − b sin 3t, 2√(ab) sin 2t) with a + b = 1 lies on the unit sphere for every t.
/// The curve is sampled once; <see cref="Nearest"/> finds the closest sample to a direction.
/// </remarks>
internal sealed class SeamCurve
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _sides;

    /// <param name="lobe">b: 0 gives a great circle; larger values make the halves' waists narrower.</param>
    public SeamCurve(float lobe, int samples = 720)
    {
        var a = 1f - lobe;
        var c = 2f * MathF.Sqrt(a * lobe);
        _points = new Vector3[samples];
        _sides = new Vector3[samples];
        for (var i = 0; i < samples; i++)
        {
            var t = i * MathF.Tau / samples;
            _points[i] = Vector3.Normalize(new Vector3(
                a * MathF.Cos(t) + lobe * MathF.Cos(3f * t),
                a * MathF.Sin(t) - lobe * MathF.Sin(3f * t),
                c * MathF.Sin(2f * t)));
        }
        for (var i = 0; i < samples; i++)
        {
            var tangent = _points[(i + 1) % samples] - _points[(i + samples - 1) % samples];
            _sides[i] = Vector3.Normalize(Vector3.Cross(_points[i], tangent));
        }
    }

    public int SampleCount => _points.Length;

    public Vector3 this[int index] => _points[index];

    /// <summary>The closest sample to the unit <paramref name="direction"/>: its angle away in radians, where along the
    /// curve it lies (0 to 1) and on which side of the curve the direction is (+1 or −1).</summary>
    public (float Angle, float Along, float Side) Nearest(Vector3 direction)
    {
        var best = -2f;
        var index = 0;
        for (var i = 0; i < _points.Length; i++)
        {
            var dot = Vector3.Dot(direction, _points[i]);
            if (dot > best)
            {
                best = dot;
                index = i;
            }
        }
        var side = Vector3.Dot(direction, _sides[index]) >= 0f ? 1f : -1f;
        return (MathF.Acos(Math.Clamp(best, -1f, 1f)), (float)index / _points.Length, side);
    }
}
