using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Balls;

/// <summary>Where a predicted path ends: the cast's hit and the direction of travel there.</summary>
/// <remarks>The default value is "no hit": every field zero or none and <see cref="isValid"/> false.</remarks>
public readonly record struct TrajectoryHit
{
    /// <summary>The hit as the cast reported it (point, outward surface normal, distance, collider).</summary>
    public readonly RaycastHit rayHit;

    public readonly Collider? collider;

    /// <summary>The layer of the scene object that was hit.</summary>
    public readonly int layer;

    /// <summary>The node of the collider hit.</summary>
    public readonly SceneNode? transform;

    /// <summary>The contact point on the surface.</summary>
    public readonly Vector3 point;

    /// <summary>The direction of travel at the hit (unit).</summary>
    public readonly Vector3 hitDirection;

    /// <summary><see cref="hitDirection"/> mirrored at the surface normal: d − 2 (d · n) n.</summary>
    public readonly Vector3 reflectionDirection;

    public readonly bool isValid;

    public TrajectoryHit(RaycastHit rayHit, Vector3 hitDirection)
    {
        this.rayHit = rayHit;
        this.hitDirection = hitDirection;
        reflectionDirection = Vector3.Reflect(hitDirection, rayHit.Normal);
        collider = rayHit.Collider;
        transform = rayHit.Collider?.Node;
        point = rayHit.Point;
        isValid = true;
        layer = transform?.SceneObject.Layer ?? rayHit.Layer;
    }

    public override string ToString() =>
        isValid ? $"hit {transform?.Name ?? "(none)"} at {point} going {hitDirection}" : "no hit";
}
