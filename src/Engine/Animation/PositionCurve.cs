/*
 * Keeps position keys in two parallel lists and interpolates between them. SetKey keeps the lists
 * in step and sorted by time, the order in which Sample hands them to CurveSegment to find the
 * keys around a time. Sample then returns one key's value, a straight blend, or a cubic Hermite
 * curve whose end slopes come from Tangent.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>Keyed local positions (of the hips) over a clip's normalized time.</summary>
public sealed class PositionCurve
{
    /// <summary>
    /// Entry i here and entry i of _values form one key; times rise strictly and stay within 0 to
    /// 1.
    /// </summary>
    private readonly List<float> _times = new();
    private readonly List<Vector3> _values = new();

    public int KeyCount => _times.Count;

    public float GetKeyTime(int index) => _times[index];

    public Vector3 GetKeyValue(int index) => _values[index];

    /// <summary>Adds a key or replaces the one at the same time.</summary>
    public void SetKey(float normalizedTime, Vector3 position)
    {
        // Throws on a time outside 0 to 1 before either list changes, so they cannot fall out of
        // step.
        var index = KeyIndex.Insert(_times, normalizedTime, out var replaced);
        if (replaced)
            _values[index] = position;
        else
            _values.Insert(index, position);
    }

    /// <summary>The position at <paramref name="normalizedTime"/> in [0, 1].</summary>
    public Vector3 Sample(float normalizedTime, bool loop, CurveInterpolation interpolation)
    {
        var n = _times.Count;
        if (n == 0)
            return Vector3.Zero;
        var segment = CurveSegment.Find(_times, normalizedTime, loop);
        var p0 = _values[CurveSegment.Index(segment.From, n)];
        if (segment.IsConstant)
            return p0;
        var p1 = _values[CurveSegment.Index(segment.To, n)];
        if (interpolation == CurveInterpolation.Linear)
            return Vector3.Lerp(p0, p1, segment.Fraction);

        // Slopes are per unit of normalized time, so h rescales them to the segment's 0 to 1
        // fraction. At s = 0.5 the weights are 0.5 for both keys, h * 0.125 for m0 and h * -0.125
        // for m1.
        var h = CurveSegment.Time(_times, segment.To, loop) - CurveSegment.Time(_times, segment.From, loop);
        var m0 = Tangent(segment.Before, segment.To, loop);
        var m1 = Tangent(segment.From, segment.After, loop);
        var s = segment.Fraction;
        var s2 = s * s;
        var s3 = s2 * s;
        return p0 * (2 * s3 - 3 * s2 + 1) + m0 * (h * (s3 - 2 * s2 + s)) + p1 * (-2 * s3 + 3 * s2) + m1 * (h * (s3 - s2));
    }

    /// <summary>
    /// Reflects across the YZ plane into a new curve; appending directly keeps the order, because
    /// the source is already sorted.
    /// </summary>
    internal PositionCurve Mirrored()
    {
        var mirrored = new PositionCurve();
        for (var i = 0; i < _times.Count; i++)
        {
            var p = _values[i];
            mirrored._times.Add(_times[i]);
            mirrored._values.Add(new Vector3(-p.X, p.Y, p.Z));
        }
        return mirrored;
    }

    /// <summary>
    /// Value difference over time difference: X going from 1 at 0.2 to 3 at 0.6 gives a slope of 5.
    /// </summary>
    private Vector3 Tangent(int a, int b, bool loop)
    {
        var n = _times.Count;
        if (!CurveSegment.Exists(a, n, loop) || !CurveSegment.Exists(b, n, loop))
            return Vector3.Zero;
        var ta = CurveSegment.Time(_times, a, loop);
        var tb = CurveSegment.Time(_times, b, loop);
        if (tb <= ta)
            return Vector3.Zero;
        return (_values[CurveSegment.Index(b, n)] - _values[CurveSegment.Index(a, n)]) / (tb - ta);
    }
}
