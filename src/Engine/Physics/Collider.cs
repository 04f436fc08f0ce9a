using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A collision volume on a scene object; its layer is the object's layer.</summary>
/// <remarks>
/// A collider on an object with a <see cref="RigidBody"/> moves with that body; every other collider is static and
/// follows its node. Colliders of one object form one body. A disabled collider (or one on an inactive object)
/// takes part in nothing: no contacts, no triggers, no queries. A trigger collider collides with nothing and reports
/// the colliders that enter it through <see cref="Behaviour.OnTriggerEnter"/>, to the behaviours of both objects,
/// when at least one of the two has a rigid body. Sizes are scaled by the node's world scale.
/// </remarks>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;
    private PhysicsWorld? _world;

    // Only the engine's own collider kinds: the world relies on their exact shapes.
    private protected Collider()
    {
    }

    /// <summary>The centre of the volume in the node's local space (scaled with the node).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
                return;
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>A trigger reports entering colliders and is passed through by everything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The physics layer of the object (0 to 31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            foreach (var component in SceneObject.Components)
            {
                if (component is RigidBody { IsAlive: true } body)
                    return body;
            }
            return null;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="worldPoint"/>; the point itself when it lies inside.</summary>
    /// <remarks>A collider that takes part in nothing (disabled, inactive) returns the point unchanged.</remarks>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        if (_world is null)
            return worldPoint;
        _world.Flush();
        if (Shape is null)
            return worldPoint;
        GetWorldFrame(out var position, out var rotation);
        var local = Vector3.Transform(worldPoint - position, Quaternion.Conjugate(rotation));
        LocalClosestSurface(local, out var surface, out _, out var inside);
        return inside ? worldPoint : position + Vector3.Transform(surface, rotation);
    }

    internal PhysicsBody? Body { get; set; }

    /// <summary>The Jitter2 shape in the world, null while this collider takes part in nothing.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Enabled and on an active object: the world counts it.</summary>
    internal bool Registered { get; private set; }

    /// <summary>The collider's own frame relative to its body: offset from the centre of mass and turn.</summary>
    internal Vector3 ShapeOffset { get; set; }

    internal Quaternion ShapeRotation { get; set; } = Quaternion.Identity;

    /// <summary>The orientation of the primitive within the node (a capsule lying along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The volume at the given absolute world scale, used to place the body's centre of mass.</summary>
    internal abstract float Volume(Vector3 absoluteScale);

    /// <summary>Fixes the scaled dimensions and makes the Jitter2 primitive (not yet placed).</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 absoluteScale, bool owned);

    /// <summary>Nearest surface point and outward normal for a point given in the collider's own frame.</summary>
    internal abstract void LocalClosestSurface(Vector3 point, out Vector3 surface, out Vector3 normal, out bool inside);

    /// <summary>The outward normal at a point of the surface (collider frame).</summary>
    internal abstract Vector3 LocalNormalAt(Vector3 surfacePoint);

    /// <summary>Travel of a sphere that starts clear of this collider along a unit direction until it touches it (collider frame).</summary>
    internal abstract bool LocalSweep(Vector3 origin, Vector3 direction, float radius, out float distance);

    /// <summary>World pose of the collider's own frame, taken from its body.</summary>
    internal void GetWorldFrame(out Vector3 position, out Quaternion rotation)
    {
        var body = Body!.Jitter;
        var bodyRotation = body.Orientation.ToNumerics();
        position = body.Position.ToNumerics() + Vector3.Transform(ShapeOffset, bodyRotation);
        rotation = bodyRotation * ShapeRotation;
    }

    /// <summary>Signed distance from the surface (negative inside), with the nearest surface point and outward normal.</summary>
    internal float SignedDistance(Vector3 worldPoint, out Vector3 surfacePoint, out Vector3 normal)
    {
        GetWorldFrame(out var position, out var rotation);
        var local = Vector3.Transform(worldPoint - position, Quaternion.Conjugate(rotation));
        LocalClosestSurface(local, out var surface, out var localNormal, out var inside);
        surfacePoint = position + Vector3.Transform(surface, rotation);
        normal = Vector3.Transform(localNormal, rotation);
        var distance = Vector3.Distance(local, surface);
        return inside ? -distance : distance;
    }

    internal Vector3 WorldNormalAt(Vector3 worldSurfacePoint)
    {
        GetWorldFrame(out var position, out var rotation);
        var local = Vector3.Transform(worldSurfacePoint - position, Quaternion.Conjugate(rotation));
        return Vector3.Transform(LocalNormalAt(local), rotation);
    }

    /// <summary>A size, radius or flag changed: the body rebuilds its shapes before the next step or query.</summary>
    protected void GeometryChanged() => _world?.MarkDirty(SceneObject);

    /// <summary>Stores a new length of the shape (a radius, a height) and rebuilds the body when it changed.</summary>
    private protected void SetLength(ref float field, float value, string name)
    {
        if (value < 0f || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"A {name} is finite and not negative.");
        if (field == value)
            return;
        field = value;
        GeometryChanged();
    }

    protected override void Awake() => _world = SceneObject.Scene.Host.GetOrAddSystem<PhysicsWorld>();

    protected override void OnEnable()
    {
        Registered = true;
        _world?.MarkDirty(SceneObject);
    }

    protected override void OnDisable()
    {
        Registered = false;
        _world?.MarkDirty(SceneObject);
    }

    protected override void OnDestroy()
    {
        _world?.MarkDirty(SceneObject);
        _world?.ForgetPairs(this);
    }

    /// <summary>A tiny floor for sizes, because Jitter2 refuses empty shapes.</summary>
    private protected const float MinimumSize = 1e-4f;
}
