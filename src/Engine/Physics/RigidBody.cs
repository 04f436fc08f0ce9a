using System.Numerics;
using Engine.Scenes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Puts its object under physics: the object's colliders become one body that gravity and contacts move.</summary>
/// <remarks>
/// A dynamic body writes its pose to its node after every physics step; moving the node yourself teleports it. A
/// kinematic body (and a disabled one) follows its node and pushes dynamic bodies without being pushed. Forces of
/// <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act during the next physics step;
/// impulses and velocity changes act at once. Kinematic bodies ignore forces and velocity writes.
/// </remarks>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _sleepDelay = DefaultSleepDelay;
    private (float Angular, float Linear)? _sleepSpeeds;
    private Vector3 _pendingAcceleration;
    private PhysicsWorld? _world;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is finite and positive.");
            _mass = value;
            _world?.MarkDirty(SceneObject);
        }
    }

    /// <summary>A kinematic body follows its node and is not moved by forces, gravity or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            _pendingAcceleration = Vector3.Zero;
            _world?.ApplyMotion(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second (0 = none): the velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (value < 0f || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A drag is finite and not negative.");
            _drag = value;
            _world?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (value < 0f || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A drag is finite and not negative.");
            _angularDrag = value;
            _world?.ApplyDamping(this);
        }
    }

    /// <summary>The <see cref="SleepDelay"/> a body starts with, in seconds.</summary>
    public const float DefaultSleepDelay = 1f;

    /// <summary>Seconds the body must stay slower than its <see cref="SleepSpeeds"/> before it may fall asleep.</summary>
    /// <remarks>A body sleeps together with everything it touches or is jointed to, once all of them are settled.
    /// A short delay lets a body that has come to rest (a fallen ragdoll) stop costing a physics step early.</remarks>
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sleep delay is finite and not negative.");
            _sleepDelay = value;
            _world?.ApplySleep(this);
        }
    }

    /// <summary>Angular (radians per second) and linear (units per second) speeds below which the body counts as
    /// settled; null (when made) keeps the physics engine's own.</summary>
    public (float Angular, float Linear)? SleepSpeeds
    {
        get => _sleepSpeeds;
        set
        {
            if (value is var (angular, linear) && (!(angular >= 0f) || !(linear >= 0f) || !float.IsFinite(angular) || !float.IsFinite(linear)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Sleep speeds are finite and not negative.");
            _sleepSpeeds = value;
            _world?.ApplySleep(this);
        }
    }

    /// <summary>Linear velocity in world units per second; zero for a kinematic or sleeping body.</summary>
    /// <remarks>Setting a velocity wakes a sleeping body at the next step.</remarks>
    public Vector3 Velocity
    {
        get => IsSimulated ? Body!.Jitter.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            CheckFinite(value);
            if (IsSimulated)
                Body!.Jitter.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes; zero for a kinematic or sleeping body.</summary>
    public Vector3 AngularVelocity
    {
        get => IsSimulated ? Body!.Jitter.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            CheckFinite(value);
            if (IsSimulated)
                Body!.Jitter.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The body's centre of mass in world space (the node position while it takes part in nothing).</summary>
    public Vector3 WorldCenterOfMass => CurrentBody is { } body ? body.Jitter.Position.ToNumerics() : Node.Position;

    /// <summary>True while the body rests and is not simulated (it wakes on contact, force or velocity change).</summary>
    public bool IsSleeping => CurrentBody is not { } body || !body.Jitter.IsActive;

    /// <summary>True when physics moves this body: enabled, active, not kinematic.</summary>
    public bool IsSimulated => CurrentBody is { IsDynamic: true };

    /// <summary>Applies a force, acceleration, impulse or velocity change at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z))
            throw new ArgumentException("A force is finite.", nameof(force));
        if (!IsSimulated)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                QueueAcceleration(force / _mass);
                break;
            case ForceMode.Acceleration:
                QueueAcceleration(force);
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => CurrentBody?.Jitter.SetActivationState(false);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => CurrentBody?.Jitter.SetActivationState(true);

    internal PhysicsBody? Body { get; set; }

    /// <summary>The body after pending changes are applied, so a body added this frame can be pushed at once.</summary>
    private PhysicsBody? CurrentBody
    {
        get
        {
            _world?.Flush();
            return Body is { IsRemoved: false } body ? body : null;
        }
    }

    /// <summary>Enabled at least once and not destroyed: the object's colliders belong to this body.</summary>
    internal bool Registered { get; private set; }

    /// <summary>The motion this body should have now.</summary>
    internal MotionType DesiredMotion => IsActiveAndEnabled && !_isKinematic ? MotionType.Dynamic : MotionType.Kinematic;

    /// <summary>Applies and clears the accumulated acceleration over one step.</summary>
    internal void ApplyPendingAcceleration(float deltaTime)
    {
        if (_pendingAcceleration == Vector3.Zero)
            return;
        var acceleration = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        if (IsSimulated)
            Velocity += acceleration * deltaTime;
    }

    protected override void Awake() => _world = SceneObject.Scene.Host.GetOrAddSystem<PhysicsWorld>();

    protected override void OnEnable()
    {
        Registered = true;
        _world?.MarkDirty(SceneObject);
    }

    protected override void OnDisable()
    {
        _pendingAcceleration = Vector3.Zero;
        _world?.MarkDirty(SceneObject);
    }

    protected override void OnDestroy()
    {
        Registered = false;
        _world?.Forget(this);
    }

    private static void CheckFinite(Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException("A velocity is finite.", nameof(value));
    }

    private void QueueAcceleration(Vector3 acceleration)
    {
        if (_pendingAcceleration == Vector3.Zero)
            _world?.QueueForces(this);
        _pendingAcceleration += acceleration;
    }
}
