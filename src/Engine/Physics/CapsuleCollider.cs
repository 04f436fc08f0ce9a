/*
 * Holds a capsule's unscaled radius, height and direction, and answers volume, shape and surface
 * queries for it. Scaled turns these and the node scale into a radius and half the distance
 * between the cap centres; Volume uses the pair at once, while CreatePrimitive stores it for the
 * later queries. Those queries treat the capsule as a segment along Y with a radius around it,
 * whatever the direction, because AxisRotation carries the turn onto X or Z. They depend on
 * CreatePrimitive having run for the current scale.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> whose total <see cref="Height"/> (both caps included) runs along
/// <see cref="Direction"/> (local Y unless set otherwise) through <see cref="Collider.Center"/>.
/// </summary>
/// <remarks>The height scales with the node's scale along the axis, the radius with the larger of the other two.</remarks>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Rotations.AngleAxis(-90f, Vector3.UnitZ);
    private static readonly Quaternion AlongZ = Rotations.AngleAxis(90f, Vector3.UnitX);

    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    /// <summary>
    /// Scaled values from the last CreatePrimitive; the defaults match radius 0.5 and height 2 at
    /// scale 1, where 2 / 2 - 0.5 = 0.5.
    /// </summary>
    private float _scaledRadius = 0.5f;
    private float _halfSegment = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    /// <summary>The total length from cap to cap; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set => SetLength(ref _height, value, "height");
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction == value)
                return;
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => AlongX,
        CapsuleDirection.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    internal override float Volume(Vector3 absoluteScale)
    {
        Scaled(absoluteScale, out var radius, out var halfSegment);
        // Cylinder plus the two caps as one sphere, with πr² factored out: radius 0.5 and half
        // segment 0.5 give about 1.31.
        return MathF.PI * radius * radius * (2f * halfSegment + 4f / 3f * radius);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absoluteScale, bool owned)
    {
        Scaled(absoluteScale, out _scaledRadius, out _halfSegment);
        // Length of the straight part only; the caps add one radius at each end.
        var length = 2f * _halfSegment;
        return owned ? new ColliderCapsuleShape(this, _scaledRadius, length) : new CapsuleShape(_scaledRadius, length);
    }

    internal override void LocalClosestSurface(Vector3 point, out Vector3 surface, out Vector3 normal, out bool inside)
    {
        // Nearest point on the segment between the cap centres. With radius 0.5 and half segment
        // 0.5, point (0, 2, 0) clamps to (0, 0.5, 0), and the surface point is (0, 1, 0).
        var axisPoint = new Vector3(0f, Math.Clamp(point.Y, -_halfSegment, _halfSegment), 0f);
        var offset = point - axisPoint;
        var length = offset.Length();
        // A point on the segment has no direction of its own, so +X is taken, which is
        // perpendicular to the segment.
        normal = length > 1e-12f ? offset / length : Vector3.UnitX;
        surface = axisPoint + normal * _scaledRadius;
        inside = length < _scaledRadius;
    }

    internal override Vector3 LocalNormalAt(Vector3 surfacePoint)
    {
        var axisPoint = new Vector3(0f, Math.Clamp(surfacePoint.Y, -_halfSegment, _halfSegment), 0f);
        var offset = surfacePoint - axisPoint;
        var length = offset.Length();
        return length > 1e-12f ? offset / length : Vector3.UnitX;
    }

    /// <summary>
    /// Sweeping a sphere equals casting a ray at the capsule grown by the sphere's radius.
    /// </summary>
    internal override bool LocalSweep(Vector3 origin, Vector3 direction, float radius, out float distance) =>
        SweepMath.RayCapsule(origin, direction, new Vector3(0f, -_halfSegment, 0f), new Vector3(0f, _halfSegment, 0f),
            _scaledRadius + radius, out distance);

    /// <summary>
    /// The axis chosen here must agree with AxisRotation, or the scale would be applied to the
    /// wrong sides. Along Y, radius 0.5 and height 2 at scale (1, 3, 2) give radius 1 and half
    /// segment 3 - 1 = 2.
    /// </summary>
    private void Scaled(Vector3 absoluteScale, out float radius, out float halfSegment)
    {
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                along = absoluteScale.X;
                across = MathF.Max(absoluteScale.Y, absoluteScale.Z);
                break;
            case CapsuleDirection.Z:
                along = absoluteScale.Z;
                across = MathF.Max(absoluteScale.X, absoluteScale.Y);
                break;
            default:
                along = absoluteScale.Y;
                across = MathF.Max(absoluteScale.X, absoluteScale.Z);
                break;
        }
        radius = MathF.Max(_radius * across, MinimumSize);
        // Uses the floored radius; when the caps take up the whole height this is 0 and both cap
        // centres coincide.
        halfSegment = MathF.Max(0f, _height * along * 0.5f - radius);
    }
}
