using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Where a ray met a collider. The default value is "no hit" (every field zero, no collider).</summary>
/// <param name="Point">The point on the collider's surface.</param>
/// <param name="Normal">The outward surface normal there (unit).</param>
/// <param name="Distance">Distance from the ray's origin to <paramref name="Point"/>.</param>
/// <param name="Collider">The collider hit.</param>
/// <param name="Layer">The layer of the hit object at the time of the hit.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider, int Layer)
{
    /// <summary>The scene node of the collider hit.</summary>
    public SceneNode? Node => Collider?.Node;

    public SceneObject? SceneObject => Collider?.SceneObject;

    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
