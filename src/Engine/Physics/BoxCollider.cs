/*
 * Holds a box's unscaled size and answers volume, shape and surface queries for it. A new size
 * only marks the body dirty; CreatePrimitive then combines size and node scale into the Jitter2
 * shape and stores the scaled half extents. The closest-point, normal and sweep queries read those
 * half extents in the collider's own frame, so they are right only after CreatePrimitive has run
 * for the current scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> (full extents in the node's local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _half = new(0.5f);

    public Vector3 Size
    {
        get => _size;
        set
        {
            // NaN passes the sign tests, so the finiteness of the sum catches it, along with
            // infinities.
            if (value.X < 0f || value.Y < 0f || value.Z < 0f || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size is finite and not negative.");
            if (_size == value)
                return;
            _size = value;
            GeometryChanged();
        }
    }

    internal override float Volume(Vector3 absoluteScale)
    {
        var size = _size * absoluteScale;
        return MathF.Max(size.X * size.Y * size.Z, MinimumSize);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absoluteScale, bool owned)
    {
        // The floor applies per axis, and the half extents come from the floored size, so queries
        // match the shape and LocalNormalAt never divides by zero.
        var size = Vector3.Max(_size * absoluteScale, new Vector3(MinimumSize));
        _half = size * 0.5f;
        return owned ? new ColliderBoxShape(this, size.ToJitter()) : new BoxShape(size.ToJitter());
    }

    internal override void LocalClosestSurface(Vector3 point, out Vector3 surface, out Vector3 normal, out bool inside)
    {
        var clamped = Vector3.Clamp(point, -_half, _half);
        // A point exactly on a face is unchanged by the clamp and counts as inside, which keeps a
        // zero vector out of the Normalize below.
        inside = clamped == point;
        if (!inside)
        {
            surface = clamped;
            normal = Vector3.Normalize(point - clamped);
            return;
        }
        // Inside: leave through the nearest face.
        var gap = _half - Vector3.Abs(point);
        // With half extents (1, 2, 3) and point (0.5, 0, -2.9) the gaps are (0.5, 2, 0.1), so Z
        // wins and the normal is -Z.
        var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        surface = point;
        normal = Vector3.Zero;
        var sign = Component(point, axis) < 0f ? -1f : 1f;
        SetComponent(ref surface, axis, sign * Component(_half, axis));
        SetComponent(ref normal, axis, sign);
    }

    internal override Vector3 LocalNormalAt(Vector3 surfacePoint)
    {
        // Dividing by the half extents finds the face: for (1, 4, 1) and point (1, 3, 0) the
        // ratios are (1, 0.75, 0), giving X although Y is larger.
        var ratio = Vector3.Abs(surfacePoint) / _half;
        var axis = ratio.X >= ratio.Y && ratio.X >= ratio.Z ? 0 : ratio.Y >= ratio.Z ? 1 : 2;
        var normal = Vector3.Zero;
        SetComponent(ref normal, axis, Component(surfacePoint, axis) < 0f ? -1f : 1f);
        return normal;
    }

    internal override bool LocalSweep(Vector3 origin, Vector3 direction, float radius, out float distance) =>
        SweepMath.RayRoundedBox(origin, direction, _half, radius, out distance);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else if (axis == 1)
            v.Y = value;
        else
            v.Z = value;
    }
}
