/*
 * Builds a sphere's physics shape and stores its scaled radius, which the closest-point and sweep
 * queries then read, working in a frame centred on the sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the node's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    /// <summary>
    /// Written only by CreatePrimitive, so the queries match the last built shape, not a newer
    /// Radius, until it runs again.
    /// </summary>
    private float _scaledRadius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    /// <summary>The radius as built, at the node's scale.</summary>
    internal float ScaledRadius => _scaledRadius;

    internal override float Volume(Vector3 absoluteScale)
    {
        var r = ScaleRadius(absoluteScale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absoluteScale, bool owned)
    {
        _scaledRadius = ScaleRadius(absoluteScale);
        return owned ? new ColliderSphereShape(this, _scaledRadius) : new SphereShape(_scaledRadius);
    }

    internal override void LocalClosestSurface(Vector3 point, out Vector3 surface, out Vector3 normal, out bool inside)
    {
        var length = point.Length();
        // The exact centre has no direction, so up is used instead of dividing by zero.
        normal = length > 1e-12f ? point / length : Vector3.UnitY;
        surface = normal * _scaledRadius;
        inside = length < _scaledRadius;
    }

    internal override Vector3 LocalNormalAt(Vector3 surfacePoint)
    {
        var length = surfacePoint.Length();
        return length > 1e-12f ? surfacePoint / length : Vector3.UnitY;
    }

    /// <summary>
    /// Adding the moving sphere's radius turns the sweep into a ray test: radii 0.5 and 0.25,
    /// head-on from 2 away, touch after 1.25. The direction must be unit length.
    /// </summary>
    internal override bool LocalSweep(Vector3 origin, Vector3 direction, float radius, out float distance) =>
        SweepMath.RaySphere(origin, direction, Vector3.Zero, _scaledRadius + radius, out distance);

    /// <summary>
    /// The largest axis keeps the shape round: radius 0.5 at scale (1, 2, 3) gives 1.5. Results
    /// below MinimumSize are raised to it.
    /// </summary>
    private float ScaleRadius(Vector3 absoluteScale) =>
        MathF.Max(_radius * MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z)), MinimumSize);
}
