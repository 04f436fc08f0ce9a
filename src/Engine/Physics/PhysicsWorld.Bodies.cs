/*
 * Keeps Jitter2 bodies in step with scene objects. Structural changes only mark an object dirty;
 * Flush later rebinds it to a rigid or static body, remakes its shapes, then refreshes the trigger
 * list, write-back order and joints. SyncAll carries moved nodes into Jitter2, and WriteBack
 * carries awake dynamic bodies out to their nodes. SyncedVersion links the two directions, so a
 * pose written back is not mistaken for a move. Jitter2 bodies sit at the centre of mass, so both
 * directions go through ComOffset.
 */
using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = new();
    /// <summary>
    /// Bodies of objects that have registered colliders but no registered rigid body; otherwise the
    /// body hangs on RigidBody.Body.
    /// </summary>
    private readonly Dictionary<SceneObject, PhysicsBody> _staticBodies = new();
    private readonly HashSet<SceneObject> _dirtyObjects = new();
    private readonly List<SceneObject> _dirtyScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>
    /// Bodies that have a rigid body, ancestors before descendants; kinematic ones are listed too
    /// and WriteBack skips them.
    /// </summary>
    private readonly List<PhysicsBody> _dynamicOrder = new();
    private readonly List<RigidBody> _forceQueue = new();
    private bool _orderDirty;

    /// <summary>Something on this object changed (a collider or rigid body came, went or changed); rebound at the next flush.</summary>
    internal void MarkDirty(SceneObject sceneObject)
    {
        if (!_disposed)
            _dirtyObjects.Add(sceneObject);
    }

    internal void QueueForces(RigidBody body) => _forceQueue.Add(body);

    /// <summary>A destroyed rigid body takes its Jitter2 body (and the joints on it) along; its colliders become static.</summary>
    internal void Forget(RigidBody rigidBody)
    {
        // RemoveBody unlinks the colliders, and marking the object dirty lets the next flush give
        // them a static body.
        if (rigidBody.Body is { } body)
            RemoveBody(body);
        rigidBody.Body = null;
        MarkDirty(rigidBody.SceneObject);
    }

    internal void ApplyMotion(RigidBody rigidBody)
    {
        if (rigidBody.Body is { IsRemoved: false } body)
            ApplyMotion(body);
    }

    /// <summary>
    /// Does nothing before the body exists; Rebind ends in ApplyMotion, which applies these
    /// settings to a new body.
    /// </summary>
    internal void ApplySleep(RigidBody rigidBody)
    {
        if (rigidBody.Body is not { IsRemoved: false } body)
            return;
        body.Jitter.DeactivationTime = TimeSpan.FromSeconds(rigidBody.SleepDelay);
        // A null SleepSpeeds fails this pattern and leaves the threshold as it was.
        if (rigidBody.SleepSpeeds is var (angular, linear))
            body.Jitter.DeactivationThreshold = (angular, linear);
    }

    internal void ApplyDamping(RigidBody rigidBody)
    {
        if (rigidBody.Body is not { IsRemoved: false } body)
            return;
        // The factors are worked out for this step length. The damping pair runs linear then
        // angular, the reverse of the sleep threshold.
        var step = Host.Time.FixedDeltaTime;
        body.Jitter.Damping = (DampingFactor(rigidBody.Drag, step), DampingFactor(rigidBody.AngularDrag, step));
    }

    /// <summary>Applies every pending structural change: bodies, shapes, the trigger list, the write-back order, joints.</summary>
    internal void Flush()
    {
        if (_disposed)
            return;
        if (_dirtyObjects.Count > 0)
        {
            // Rebinding walks a copy, and the set is emptied first, so an object marked dirty
            // meanwhile waits for the next flush instead of breaking the loop or being lost.
            _dirtyScratch.Clear();
            _dirtyScratch.AddRange(_dirtyObjects);
            _dirtyObjects.Clear();
            foreach (var sceneObject in _dirtyScratch)
                Rebind(sceneObject);
            _dirtyScratch.Clear();
            _triggersDirty = true;
            _orderDirty = true;
            _jointsDirty = true;
        }
        if (_triggersDirty)
            RebuildTriggerList();
        if (_orderDirty)
            RebuildDynamicOrder();
        // Joints come last because they need both bodies to exist and take the current pose as
        // their rest pose.
        if (_jointsDirty)
            BuildPendingJoints();
    }

    private void SyncAll()
    {
        foreach (var body in _bodies)
            SyncBody(body, force: false);
    }

    /// <summary>Takes the node's pose (and scale) when the node changed since the body last matched it.</summary>
    private void SyncBody(PhysicsBody body, bool force)
    {
        var node = body.Node;
        if (!force && node.Version == body.SyncedVersion)
            return;
        // Scale is baked into the shapes, so a new scale needs a rebuild. RebuildShapes stores the
        // scale before it calls back here with force, and that call goes on to set the pose.
        // BuiltScale starts as NaN, which equals nothing.
        if (node.LossyScale != body.BuiltScale)
        {
            RebuildShapes(body);
            return;
        }
        body.PoseFromNode(out var position, out var rotation);
        // A node rewritten with the pose it had (an idle agent, an animator holding still) must not wake the body
        // or throw away its contacts.
        var jitter = body.Jitter;
        if (force || position != jitter.Position.ToNumerics() || rotation != jitter.Orientation.ToNumerics())
        {
            jitter.Position = position.ToJitter();
            jitter.Orientation = rotation.ToJitter();
        }
        // Recorded even when the pose was equal, so the next sync can stop at the version test.
        body.SyncedVersion = node.Version;
    }

    private void WriteBack()
    {
        // Writing a parent node moves its children, so parents go first and each child then gets
        // its own simulated pose.
        foreach (var body in _dynamicOrder)
        {
            var jitter = body.Jitter;
            if (!body.IsDynamic || !jitter.IsActive)
                continue;
            var rotation = jitter.Orientation.ToNumerics();
            var node = body.Node;
            node.Rotation = rotation;
            // Undoes PoseFromNode: with ComOffset (0, 1, 0), no rotation and the body at y = 3,
            // the node goes to y = 2.
            node.Position = jitter.Position.ToNumerics() - Vector3.Transform(body.ComOffset, rotation);
            // Read after both writes, so that SyncBody does not take them for an outside move.
            body.SyncedVersion = node.Version;
        }
    }

    private void Rebind(SceneObject sceneObject)
    {
        RigidBody? rigidBody = null;
        _colliderScratch.Clear();
        foreach (var component in sceneObject.Components)
        {
            if (component.IsDestroyed)
                continue;
            // The first registered rigid body wins; further ones on the object are passed over.
            if (component is RigidBody { Registered: true } candidate)
                rigidBody ??= candidate;
            else if (component is Collider { Registered: true } collider)
                _colliderScratch.Add(collider);
        }

        _staticBodies.TryGetValue(sceneObject, out var staticBody);
        PhysicsBody body;
        if (rigidBody is not null)
        {
            // An object has one body at a time, so the static one goes before the rigid one takes
            // over its colliders.
            if (staticBody is not null)
            {
                RemoveBody(staticBody);
                _staticBodies.Remove(sceneObject);
            }
            body = rigidBody.Body ??= CreateBody(sceneObject, rigidBody);
        }
        else
        {
            // Without a rigid body, an object needs a body only while it has registered colliders.
            if (_colliderScratch.Count == 0)
            {
                if (staticBody is not null)
                {
                    RemoveBody(staticBody);
                    _staticBodies.Remove(sceneObject);
                }
                return;
            }
            body = staticBody ?? (_staticBodies[sceneObject] = CreateBody(sceneObject, null));
        }

        foreach (var old in body.Colliders)
        {
            // A collider already claimed by another body keeps its new link; only links that still
            // point here are cleared.
            if (!_colliderScratch.Contains(old) && ReferenceEquals(old.Body, body))
            {
                old.Body = null;
                old.Shape = null;
            }
        }
        body.Colliders.Clear();
        body.Colliders.AddRange(_colliderScratch);
        foreach (var collider in body.Colliders)
        {
            // Takes the collider off its former body's list, so that a later rebuild there does
            // not make a shape for it.
            if (collider.Body is { } previous && !ReferenceEquals(previous, body))
                previous.Colliders.Remove(collider);
            collider.Body = body;
        }
        _colliderScratch.Clear();
        // Shapes, mass and pose are set before the motion type may change to dynamic.
        RebuildShapes(body);
        ApplyMotion(body);
    }

    private PhysicsBody CreateBody(SceneObject sceneObject, RigidBody? rigidBody)
    {
        var jitter = _jitter.CreateRigidBody();
        if (rigidBody is null)
            jitter.MotionType = MotionType.Static;
        var body = new PhysicsBody(jitter, sceneObject, rigidBody);
        _bodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        // Guards against a second removal of the same Jitter2 body.
        if (body.IsRemoved)
            return;
        DetachJoints(body);
        // From here IsDynamic is false and joints refuse the body, so WriteBack passes over it
        // while _dynamicOrder still lists it.
        body.IsRemoved = true;
        foreach (var collider in body.Colliders)
        {
            if (ReferenceEquals(collider.Body, body))
            {
                collider.Body = null;
                collider.Shape = null;
            }
        }
        body.Colliders.Clear();
        _jitter.Remove(body.Jitter);
        _bodies.Remove(body);
        _orderDirty = true;
        _triggersDirty = true;
    }

    /// <summary>Remakes the shapes of a body from its colliders at the node's current scale, then puts it at the node's pose.</summary>
    private void RebuildShapes(PhysicsBody body)
    {
        var jitter = body.Jitter;
        var scale = body.Node.LossyScale;
        // Sizes use the absolute scale, while centres keep the sign, so a mirrored object has
        // mirrored offsets but positive dimensions.
        var absolute = Vector3.Abs(scale);

        // The centre of mass comes from every live collider of the object, enabled or not, so that switching
        // colliders on and off (a ragdoll waking up) never moves the body against its joints.
        var weighted = Vector3.Zero;
        var total = 0f;
        foreach (var component in body.Owner.Components)
        {
            if (component is Collider { IsDestroyed: false } collider)
            {
                var volume = collider.Volume(absolute);
                // Weights each scaled centre by volume: volumes 1 and 3 at x = 0 and x = 4 give 12
                // / 4 = 3. With no volume the offset stays at the node's origin.
                weighted += collider.Center * scale * volume;
                total += volume;
            }
        }
        var comOffset = total > 0f ? weighted / total : Vector3.Zero;

        // Preserve leaves mass and inertia alone while shapes are swapped; SetMassInertia sets
        // them once after the last shape is added.
        if (jitter.Shapes.Count > 0)
            jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var collider in body.Colliders)
        {
            // Shapes are placed relative to the centre of mass: with it at x = 3, colliders at 0
            // and 4 get offsets −3 and 1.
            var offset = collider.Center * scale - comOffset;
            var turn = collider.AxisRotation;
            RigidBodyShape shape;
            // A shape within about 1e-6 of the centre and without a turn needs no wrapper and is
            // attached directly. Otherwise the wrapper is what carries the collider link for the
            // body.
            if (offset.LengthSquared() < 1e-12f && turn == Quaternion.Identity)
            {
                shape = collider.CreatePrimitive(absolute, owned: true);
                collider.ShapeOffset = Vector3.Zero;
                collider.ShapeRotation = Quaternion.Identity;
            }
            else
            {
                var inner = collider.CreatePrimitive(absolute, owned: false);
                shape = new ColliderTransformedShape(collider, inner, offset.ToJitter(), turn.ToJitterMatrix());
                collider.ShapeOffset = offset;
                collider.ShapeRotation = turn;
            }
            jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Shape = shape;
        }
        if (body.RigidBody is { } rigidBody)
            jitter.SetMassInertia(rigidBody.Mass);

        // Both must be stored before SyncBody runs, which compares the scale and places the body
        // by the offset.
        body.ComOffset = comOffset;
        body.BuiltScale = scale;
        // A rebuilt body starts afresh (an object taken out of a pool far away): no sweep from where it was.
        body.HasStepPose = false;
        body.ClearFramePoses();
        SyncBody(body, force: true);
        _triggersDirty = true;
    }

    private void ApplyMotion(PhysicsBody body)
    {
        var jitter = body.Jitter;
        var rigidBody = body.RigidBody;
        var desired = rigidBody?.DesiredMotion ?? MotionType.Static;
        if (jitter.MotionType != desired)
        {
            // A body turning dynamic starts from the node's latest pose, since from then on
            // WriteBack moves the node.
            if (desired == MotionType.Dynamic)
                SyncBody(body, force: true);
            jitter.MotionType = desired;
            if (desired == MotionType.Kinematic)
            {
                // Drops the speed left from dynamic motion, which would otherwise carry the
                // kinematic body on.
                jitter.Velocity = Jitter2.LinearMath.JVector.Zero;
                jitter.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }
            if (desired != MotionType.Static)
                jitter.SetActivationState(true);
            _orderDirty = true;
        }
        // Applied even when the motion type is unchanged, so a rebind also picks up new settings.
        if (rigidBody is not null)
        {
            jitter.AffectedByGravity = rigidBody.UseGravity;
            ApplyDamping(rigidBody);
            ApplySleep(rigidBody);
        }
    }

    private void RebuildDynamicOrder()
    {
        _orderDirty = false;
        _dynamicOrder.Clear();
        foreach (var body in _bodies)
        {
            if (body.RigidBody is null)
                continue;
            // Counts ancestors: a root node has depth 0, its grandchild 2. Nodes of equal depth
            // cannot contain each other, so their order does not matter.
            var depth = 0;
            for (var node = body.Node.Parent; node is not null; node = node.Parent)
                depth++;
            body.Depth = depth;
            _dynamicOrder.Add(body);
        }
        _dynamicOrder.Sort(ByDepth);
    }

    /// <summary>
    /// Maps drag to a fraction from 0 up to 1: drag × step = 0.25 gives 1 − 1 / 1.25 = 0.2. Zero or
    /// negative drag gives 0.
    /// </summary>
    private static float DampingFactor(float drag, float step) => drag <= 0f ? 0f : 1f - 1f / (1f + drag * step);

    private static readonly Comparison<PhysicsBody> ByDepth = static (x, y) => x.Depth.CompareTo(y.Depth);
}
