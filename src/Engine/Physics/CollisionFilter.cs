using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Decides which shape pairs Jitter2 lets collide: never triggers, never ignored layers or joined bodies.</summary>
/// <remarks>
/// The broad phase filter spares Jitter2 the contact tests of pairs that may not collide (it is asked every step for
/// every overlapping pair without a contact yet); the narrow phase filter applies the same rule to pairs already in
/// contact, so a change of flags, layers, joints or motion acts at once.
/// A static or kinematic collider below a dynamic body in the hierarchy
/// does not collide with that body (it follows it).
/// </remarks>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => Allows(proxyA, proxyB);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) => Allows(shapeA, shapeB);

    private bool Allows(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Collider: var a } || proxyB is not IColliderShape { Collider: var b })
            return true;
        if (a.IsTrigger || b.IsTrigger)
            return false;
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA is null || bodyB is null)
            return false;
        if (!world.LayersCollide(bodyA.Layer, bodyB.Layer))
            return false;
        if (bodyA.IgnoresCollisionWith(bodyB) || world.IgnoresPair(a, b))
            return false;
        var dynamicA = bodyA.IsDynamic;
        if (dynamicA != bodyB.IsDynamic)
        {
            var follower = dynamicA ? bodyB : bodyA;
            var leader = dynamicA ? bodyA : bodyB;
            if (follower.Node.IsChildOf(leader.Node))
                return false;
        }
        return true;
    }
}
