using Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Shapes this close count as touching a trigger.</summary>
    private const float TriggerContactMargin = 1e-3f;

    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(Collider Trigger, Collider Other)> _enters = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingBefore = new();
    private bool _triggersDirty;

    private void RebuildTriggerList()
    {
        _triggersDirty = false;
        _triggers.Clear();
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders)
            {
                if (collider.IsTrigger && collider.Shape is not null)
                    _triggers.Add(collider);
            }
        }
    }

    /// <summary>
    /// Tests every trigger against the colliders whose bounds it touches and keeps the pairs that touch now (or,
    /// for a swept trigger, somewhere along its motion since the last step); pairs that did not touch at the
    /// previous step become enters.
    /// </summary>
    /// <remarks>
    /// Own overlap tests rather than Jitter2's contact list: Jitter2 does not test kinematic against static bodies
    /// nor pairs asleep on both sides, and a trigger must see both (a ball carried by a tween onto the ground).
    /// A sphere trigger on a kinematic body is swept along the poses its node took at the ends of the frames since
    /// the last step, so a ball whose path touches a wall only at a bounce between two steps still enters it.
    /// </remarks>
    private void DetectTriggers()
    {
        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        _touching.Clear();
        _enters.Clear();
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not { } triggerShape || trigger.Body is not { IsRemoved: false } triggerBody)
                continue;
            var swept = BuildSweep(trigger, triggerBody);
            var bounds = swept ? SweepBounds(((SphereCollider)trigger).ScaledRadius) : triggerShape.WorldBoundingBox;
            var margin = new JVector(TriggerContactMargin);
            var box = new JBoundingBox(bounds.Min - margin, bounds.Max + margin);
            _candidates.Clear();
            _jitter.DynamicTree.Query(_candidates, in box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderShape { Collider: var other } || proxy is not RigidBodyShape otherShape)
                    continue;
                var otherBody = other.Body;
                if (otherBody is null || ReferenceEquals(otherBody, triggerBody))
                    continue;
                if (triggerBody.RigidBody is null && otherBody.RigidBody is null)
                    continue;
                if (!LayersCollide(triggerBody.Layer, otherBody.Layer) || IgnoresPair(trigger, other))
                    continue;
                var key = PairKey(trigger.InstanceId, other.InstanceId);
                if (_touching.Contains(key))
                    continue;
                if (swept ? !TouchesAlongSweep(other, ((SphereCollider)trigger).ScaledRadius)
                          : !Overlaps(triggerShape, triggerBody, otherShape, otherBody))
                    continue;
                _touching.Add(key);
                if (!_touchingBefore.Contains(key))
                    _enters.Add((trigger, other));
            }
        }
        _candidates.Clear();
        KeepStepPoses();
    }

    /// <summary>Raises the enters found in this step, on the trigger's object and on the other's.</summary>
    /// <remarks>Handlers may change the scene and the physics freely: the step is over and the list is this world's own.</remarks>
    private void RaiseTriggerEnters()
    {
        for (var i = 0; i < _enters.Count; i++)
        {
            var (trigger, other) = _enters[i];
            if (trigger.IsAlive && other.IsAlive)
                Scene.RaiseTriggerEnter(trigger.SceneObject, other);
            if (trigger.IsAlive && other.IsAlive)
                Scene.RaiseTriggerEnter(other.SceneObject, trigger);
        }
        _enters.Clear();
    }

    /// <summary>Touching counts: a ball that comes to rest exactly on the ground (a predicted path's end) enters it.</summary>
    private static bool Overlaps(RigidBodyShape a, PhysicsBody bodyA, RigidBodyShape b, PhysicsBody bodyB)
    {
        var colliderA = ((IColliderShape)a).Collider;
        var colliderB = ((IColliderShape)b).Collider;
        if (colliderA is SphereCollider sphereA)
            return TouchesSphere(colliderB, sphereA);
        if (colliderB is SphereCollider sphereB)
            return TouchesSphere(colliderA, sphereB);
        var orientationA = bodyA.Jitter.Orientation;
        var orientationB = bodyB.Jitter.Orientation;
        var positionA = bodyA.Jitter.Position;
        var positionB = bodyB.Jitter.Position;
        if (NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB))
            return true;
        // Distance reports no separation for shapes that exactly touch, which Overlap does not count.
        return !NarrowPhase.Distance(in a, in b, in orientationA, in orientationB, in positionA, in positionB,
            out _, out _, out _, out var distance) || distance <= TriggerContactMargin;
    }

    private static bool TouchesSphere(Collider collider, SphereCollider sphere)
    {
        sphere.GetWorldFrame(out var centre, out _);
        return collider.SignedDistance(centre, out _, out _) <= sphere.ScaledRadius + TriggerContactMargin;
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
