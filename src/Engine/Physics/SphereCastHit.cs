using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Where a swept sphere first touched a collider. The default value is "no hit".</summary>
/// <param name="Point">The contact point on the hit collider's surface.</param>
/// <param name="Normal">
/// The surface normal at the contact, pointing away from the hit collider toward the sphere (unit). For a cast that
/// starts overlapping, the direction from the collider's nearest surface point toward the sphere's centre (the
/// outward normal of the nearest face when the centre lies inside).
/// </param>
/// <param name="Distance">
/// How far the sphere travelled along the cast before touching: its centre at contact is origin + direction ×
/// distance (<see cref="Centre"/>). Zero for a cast that starts overlapping.
/// </param>
/// <param name="Centre">The sphere's centre at the contact.</param>
/// <param name="Collider">The collider hit.</param>
/// <param name="Layer">The layer of the hit object at the time of the hit.</param>
public readonly record struct SphereCastHit(Vector3 Point, Vector3 Normal, float Distance, Vector3 Centre, Collider? Collider, int Layer)
{
    /// <summary>The scene node of the collider hit.</summary>
    public SceneNode? Node => Collider?.Node;

    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>True when the sphere overlapped the collider where the cast began.</summary>
    public bool StartedInside => Collider is not null && Distance == 0f;

    /// <summary>The same contact as a ray-cast record (point, normal, distance, collider, layer).</summary>
    public RaycastHit AsRaycastHit() => new(Point, Normal, Distance, Collider, Layer);
}
