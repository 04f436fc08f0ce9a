/*
 * Ties a Jitter2 capsule to its engine collider, which CollisionFilter reads through
 * IColliderShape.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float cylinderLength)
    : CapsuleShape(radius, cylinderLength), IColliderShape
{
    public Collider Collider { get; } = collider;
}
