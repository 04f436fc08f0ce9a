using System.Numerics;
using Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>A constraint between the rigid body on this object (the child) and <see cref="ConnectedBody"/> (the parent).</summary>
/// <remarks>
/// The anchor and axis are given in world space when the joint is configured and then move with this object's
/// node. The constraint is made at the next physics flush once both bodies exist, with the pose the bodies have
/// then as the rest pose; changing a setting remakes it at the pose of that moment. Joined bodies do not collide
/// with each other unless <see cref="EnableCollision"/> is set. While neither body is dynamic the joint does nothing.
/// </remarks>
public abstract class PhysicsJoint : Behaviour
{
    private readonly List<Constraint> _constraints = new();
    private RigidBody? _connectedBody;
    private Vector3 _localAnchor;
    private Vector3 _localAxis = Vector3.UnitY;
    private bool _enableCollision;
    private PhysicsWorld? _world;
    private PhysicsBody? _parent;
    private PhysicsBody? _child;
    private JVector _parentAnchor;
    private JVector _childAnchor;
    private bool _pairIgnored;

    /// <summary>The other body (the parent of the pair); null leaves the joint unmade.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The rigid body on this joint's object.</summary>
    public RigidBody? Body => SceneObject.GetComponent<RigidBody>();

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Changed();
        }
    }

    /// <summary>The anchor in world space, moving with this node.</summary>
    public Vector3 WorldAnchor
    {
        get => Node.Position + Vector3.Transform(_localAnchor, Node.Rotation);
        set
        {
            _localAnchor = Vector3.Transform(value - Node.Position, Quaternion.Conjugate(Node.Rotation));
            Changed();
        }
    }

    /// <summary>The joint's main axis (twist axis, hinge axis) in world space, moving with this node.</summary>
    public Vector3 WorldAxis
    {
        get => Vector3.Transform(_localAxis, Node.Rotation);
        set
        {
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.LengthSquared()))
                throw new ArgumentException("A joint axis is a finite, non-zero vector.", nameof(value));
            _localAxis = Vector3.Transform(Vector3.Normalize(value), Quaternion.Conjugate(Node.Rotation));
            Changed();
        }
    }

    /// <summary>True while the Jitter2 constraints exist.</summary>
    public bool IsBuilt => _constraints.Count > 0;

    /// <summary>How far apart the anchor points of the two bodies are now (0 for a perfectly held joint).</summary>
    public float AnchorSeparation
    {
        get
        {
            if (!IsBuilt || _parent is null || _child is null)
                return 0f;
            return Vector3.Distance(WorldPoint(_parent.Jitter, _parentAnchor), WorldPoint(_child.Jitter, _childAnchor));
        }
    }

    internal bool Involves(PhysicsBody body) => ReferenceEquals(body, _parent) || ReferenceEquals(body, _child);

    /// <summary>Makes the constraints when both bodies exist; false when it has to wait.</summary>
    internal bool TryBuild(World world)
    {
        if (IsBuilt)
            return true;
        if (_connectedBody?.Body is not { IsRemoved: false } parent || Body?.Body is not { IsRemoved: false } child ||
            ReferenceEquals(parent, child))
            return false;
        var anchor = WorldAnchor;
        var axis = WorldAxis;
        _parent = parent;
        _child = child;
        _parentAnchor = LocalPoint(parent.Jitter, anchor);
        _childAnchor = LocalPoint(child.Jitter, anchor);
        Build(world, parent.Jitter, child.Jitter, anchor.ToJitter(), axis.ToJitter(), _constraints);
        _pairIgnored = !_enableCollision;
        if (_pairIgnored)
        {
            parent.NoCollide.Add(child);
            child.NoCollide.Add(parent);
        }
        return true;
    }

    internal void Unbuild(World world)
    {
        foreach (var constraint in _constraints)
        {
            if (constraint.IsValid)
                world.Remove(constraint);
        }
        _constraints.Clear();
        if (_parent is not null && _child is not null && _pairIgnored)
        {
            _parent.NoCollide.Remove(_child);
            _child.NoCollide.Remove(_parent);
        }
        _pairIgnored = false;
        _parent = null;
        _child = null;
    }

    /// <summary>Makes the Jitter2 constraints between parent (body 1) and child (body 2) and adds them to the list.</summary>
    private protected abstract void Build(World world, JRigidBody parent, JRigidBody child, JVector anchor, JVector axis,
        List<Constraint> constraints);

    /// <summary>Sets the pair and the frame in one go.</summary>
    protected void SetFrame(RigidBody connectedBody, Vector3 worldAnchor, Vector3 worldAxis)
    {
        ArgumentNullException.ThrowIfNull(connectedBody);
        if (ReferenceEquals(connectedBody.SceneObject, SceneObject))
            throw new ArgumentException("A joint connects two different objects.", nameof(connectedBody));
        _connectedBody = connectedBody;
        WorldAnchor = worldAnchor;
        WorldAxis = worldAxis;
    }

    /// <summary>A setting changed: remake the constraints at the next flush.</summary>
    protected void Changed() => _world?.RemakeJoint(this);

    protected override void Awake() => _world = SceneObject.Scene.Host.GetOrAddSystem<PhysicsWorld>();

    protected override void OnEnable() => _world?.AddJoint(this);

    protected override void OnDisable() => _world?.RemoveJoint(this);

    private static JVector LocalPoint(JRigidBody body, Vector3 world)
    {
        var orientation = body.Orientation;
        var offset = world.ToJitter() - body.Position;
        return JVector.ConjugatedTransform(in offset, in orientation);
    }

    private static Vector3 WorldPoint(JRigidBody body, JVector local)
    {
        var orientation = body.Orientation;
        return (body.Position + JVector.Transform(in local, in orientation)).ToNumerics();
    }
}
