/*
 * Keeps unit quaternion keys in two parallel, time-sorted lists and interpolates between them.
 * Since q and -q are the same rotation, Sample first flips neighbouring keys through Align to the
 * sign nearest the segment's first key. It then blends by Slerp, or by a component-wise Hermite
 * sum with slopes from Tangent, which has to be normalized afterwards.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>Keyed local rotations of one bone over a clip's normalized time.</summary>
public sealed class RotationCurve
{
    private readonly List<float> _times = new();
    private readonly List<Quaternion> _values = new();

    public int KeyCount => _times.Count;

    public float GetKeyTime(int index) => _times[index];

    public Quaternion GetKeyValue(int index) => _values[index];

    /// <summary>Adds a key or replaces the one at the same time.</summary>
    public void SetKey(float normalizedTime, Quaternion rotation)
    {
        // Stored keys are unit length, so Sample can return or blend them without normalizing
        // first.
        rotation = Quaternion.Normalize(rotation);
        var index = KeyIndex.Insert(_times, normalizedTime, out var replaced);
        if (replaced)
            _values[index] = rotation;
        else
            _values.Insert(index, rotation);
    }

    /// <summary>The rotation at <paramref name="normalizedTime"/> in [0, 1].</summary>
    public Quaternion Sample(float normalizedTime, bool loop, CurveInterpolation interpolation)
    {
        var n = _times.Count;
        if (n == 0)
            return Quaternion.Identity;
        var segment = CurveSegment.Find(_times, normalizedTime, loop);
        var p0 = _values[CurveSegment.Index(segment.From, n)];
        if (segment.IsConstant)
            return p0;
        // Without matching signs, the Hermite sum below could swing the long way round or pass
        // close to zero.
        var p1 = Align(_values[CurveSegment.Index(segment.To, n)], p0);
        if (interpolation == CurveInterpolation.Linear)
            return Quaternion.Slerp(p0, p1, segment.Fraction);

        var t0 = CurveSegment.Time(_times, segment.From, loop);
        var t1 = CurveSegment.Time(_times, segment.To, loop);
        var h = t1 - t0;
        var m0 = Tangent(segment.Before, segment.To, p0, loop);
        // Both slopes are aligned to p0, not to their own keys, so that the four terms of the sum
        // share one hemisphere.
        var m1 = Tangent(segment.From, segment.After, p0, loop);
        var s = segment.Fraction;
        var s2 = s * s;
        var s3 = s2 * s;
        var q = p0 * (2 * s3 - 3 * s2 + 1) + m0 * (h * (s3 - 2 * s2 + s)) + p1 * (-2 * s3 + 3 * s2) + m1 * (h * (s3 - s2));
        // A weighted sum of quaternions generally leaves unit length, and only a unit quaternion
        // is a pure rotation.
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Mirrors across the YZ plane: turns about X stay as they are, while turns about Y or Z
    /// reverse, so 30 degrees about Y becomes -30.
    /// </summary>
    internal RotationCurve Mirrored()
    {
        var mirrored = new RotationCurve();
        for (var i = 0; i < _times.Count; i++)
        {
            var q = _values[i];
            mirrored._times.Add(_times[i]);
            mirrored._values.Add(new Quaternion(q.X, -q.Y, -q.Z, q.W));
        }
        return mirrored;
    }

    /// <summary>Slope between two unbounded keys (zero where a one-shot curve has no neighbour), in p0's hemisphere.</summary>
    private Quaternion Tangent(int a, int b, Quaternion reference, bool loop)
    {
        var n = _times.Count;
        // The default returned here is the all-zero quaternion, not Identity: as a slope it means
        // no change and adds nothing to the sum.
        if (!CurveSegment.Exists(a, n, loop) || !CurveSegment.Exists(b, n, loop))
            return default;
        var ta = CurveSegment.Time(_times, a, loop);
        var tb = CurveSegment.Time(_times, b, loop);
        if (tb <= ta)
            return default;
        var qa = Align(_values[CurveSegment.Index(a, n)], reference);
        var qb = Align(_values[CurveSegment.Index(b, n)], reference);
        return (qb - qa) * (1f / (tb - ta));
    }

    /// <summary>
    /// A negative dot product means opposite hemispheres: (0, 0, 0, -1) against the identity gives
    /// -1 and is flipped to (0, 0, 0, 1).
    /// </summary>
    private static Quaternion Align(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? -q : q;
}
