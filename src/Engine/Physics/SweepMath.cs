using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// First contact of a sphere moving along a unit direction with a primitive in its own frame, as a ray against the
/// primitive grown by the sphere's radius. Every function expects the sphere to start clear of the primitive and
/// returns the travel to contact.
/// </summary>
internal static class SweepMath
{
    /// <summary>Ray against a sphere of <paramref name="radius"/> around <paramref name="centre"/>.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, out float t)
    {
        var offset = origin - centre;
        var b = Vector3.Dot(offset, direction);
        var c = offset.LengthSquared() - radius * radius;
        t = 0f;
        if (c > 0f && b > 0f)
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0f)
            return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    /// <summary>Ray against the capsule around the segment a–b.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float t)
    {
        var axis = b - a;
        var fromA = origin - a;
        var axisLength2 = axis.LengthSquared();
        var axisDir = Vector3.Dot(axis, direction);
        var axisFrom = Vector3.Dot(axis, fromA);
        var qa = axisLength2 - axisDir * axisDir;
        t = 0f;
        if (qa > 1e-9f * MathF.Max(axisLength2, 1e-12f))
        {
            var qb = axisLength2 * Vector3.Dot(direction, fromA) - axisFrom * axisDir;
            var qc = axisLength2 * fromA.LengthSquared() - axisFrom * axisFrom - radius * radius * axisLength2;
            var h = qb * qb - qa * qc;
            if (h < 0f)
                return false;
            t = (-qb - MathF.Sqrt(h)) / qa;
            var along = axisFrom + t * axisDir;
            if (along > 0f && along < axisLength2)
            {
                if (t < 0f)
                    return false;
                return true;
            }
            return RaySphere(origin, direction, along <= 0f ? a : b, radius, out t);
        }
        // Moving along the axis: only the end caps can be met first.
        var hitA = RaySphere(origin, direction, a, radius, out var ta);
        var hitB = RaySphere(origin, direction, b, radius, out var tb);
        if (!hitA && !hitB)
            return false;
        t = hitA && hitB ? MathF.Min(ta, tb) : hitA ? ta : tb;
        return true;
    }

    /// <summary>Ray against the box of <paramref name="half"/> extents around the origin, grown by <paramref name="radius"/> with rounded edges.</summary>
    public static bool RayRoundedBox(Vector3 origin, Vector3 direction, Vector3 half, float radius, out float t)
    {
        t = 0f;
        var grown = half + new Vector3(radius);
        var enter = float.MinValue;
        var exit = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Get(origin, axis);
            var d = Get(direction, axis);
            var e = Get(grown, axis);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -e || o > e)
                    return false;
                continue;
            }
            var t1 = (-e - o) / d;
            var t2 = (e - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit || exit < 0f)
                return false;
        }
        enter = MathF.Max(enter, 0f);
        var point = origin + direction * enter;

        // Which faces of the unrounded box the entry point lies beyond: one face is a flat hit; two or three
        // mean the entry is off an edge or a corner, where the rounded box is a capsule along the edge.
        var outside = 0;
        var count = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(Get(point, axis)) > Get(half, axis))
            {
                outside |= 1 << axis;
                count++;
            }
        }
        if (count <= 1)
        {
            t = enter;
            return true;
        }
        var corner = new Vector3(
            point.X < 0f ? -half.X : half.X,
            point.Y < 0f ? -half.Y : half.Y,
            point.Z < 0f ? -half.Z : half.Z);
        var found = false;
        var best = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            // In an edge region only the edge along the one axis inside counts; at a corner, all three edges.
            if (count == 2 && (outside & (1 << axis)) != 0)
                continue;
            var other = corner;
            Set(ref other, axis, -Get(corner, axis));
            if (RayCapsule(origin, direction, corner, other, radius, out var candidate) && candidate < best)
            {
                best = candidate;
                found = true;
            }
        }
        t = best;
        return found;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else if (axis == 1)
            v.Y = value;
        else
            v.Z = value;
    }
}
