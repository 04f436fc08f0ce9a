using System.Numerics;
using Engine.Hosting;
using Jitter2;

namespace Engine.Physics;

/// <summary>The physics of one host, on Jitter2: bodies of the scene's colliders, joints, trigger events and queries.</summary>
/// <remarks>
/// Get it with <c>EngineHost.Current.GetOrAddSystem&lt;PhysicsWorld&gt;()</c> (colliders and rigid bodies add it
/// themselves). Each physics step of the host: structural changes are applied, static and kinematic bodies take
/// their nodes' poses (only nodes whose <see cref="Engine.Scenes.SceneNode.Version"/> changed are read), forces
/// queued since the last step are applied, Jitter2 steps by the fixed step, awake dynamic bodies write their poses
/// to their nodes (parents first), and then trigger enters are raised, once per entry of a pair.
/// Queries see every structural change at once (a collider added, enabled, resized or destroyed, with its node's
/// pose at that moment); nodes moved since the last physics step are seen after <see cref="SyncTransforms"/>, or by
/// every query while <see cref="AutoSyncTransforms"/> is on. Main thread only: queries share scratch state.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>The gravity a new world starts with.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _jitter;
    private readonly int[] _layerCollisions = new int[32];
    private readonly PairTableTrim _pairTable;
    private bool _disposed;

    public PhysicsWorld()
    {
        _jitter = new World
        {
            Gravity = DefaultGravity.ToJitter(),
            // The host's step is 0.02 s and Jitter2 wants at most 1/60 s; three substeps keep a pushed ragdoll's
            // joints within a few percent of their length.
            SubstepCount = 3,
            SolverIterations = (8, 4),
        };
        var filter = new CollisionFilter(this);
        _jitter.BroadPhaseFilter = filter;
        _jitter.NarrowPhaseFilter = filter;
        _jitter.IslandDeactivated += StopSleepers;
        Array.Fill(_layerCollisions, -1);
        foreach (var (a, b) in PhysicsLayers.IgnoredCollisions)
            IgnoreLayerCollision(a, b);
        _pairTable = new PairTableTrim(_jitter.DynamicTree);
        _rayPre = AcceptsProxy;
        _rayPost = AcceptsRayHit;
    }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJitter();
    }

    /// <summary>When on, every query first moves the bodies to their nodes' current poses (off by default).</summary>
    /// <remarks>
    /// Off, a query sees the poses of the last physics step, which is what code running in <c>FixedUpdate</c> wants
    /// anyway; on, each query pays about 2 ns per body for the check.
    /// </remarks>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>Number of Jitter2 bodies in the world (one per object with colliders or a rigid body).</summary>
    public int BodyCount => _bodies.Count;

    internal World Jitter => _jitter;

    internal PairTableTrim PairTable => _pairTable;

    /// <summary>Whether colliders on these two layers collide (and trigger each other).</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollisions[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1 << layerB);
            _layerCollisions[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1 << layerB;
            _layerCollisions[layerB] |= 1 << layerA;
        }
    }

    /// <summary>Moves every body whose node moved since the last step to its node's pose now.</summary>
    public void SyncTransforms()
    {
        Flush();
        SyncAll();
    }

    internal bool LayersCollide(int layerA, int layerB) => (_layerCollisions[layerA] & (1 << layerB)) != 0;

    protected override void PhysicsStep(float fixedDeltaTime)
    {
        if (_disposed)
            return;
        Flush();
        SyncAll();
        ApplyQueuedForces(fixedDeltaTime);
        _pairTable.Trim();
        _jitter.Step(fixedDeltaTime, false);
        WriteBack();
        DetectTriggers();
        RaiseTriggerEnters();
    }

    protected override void OnDetached()
    {
        if (_disposed)
            return;
        _disposed = true;
        _jitter.Dispose();
    }

    // Jitter2 leaves the last small velocity on bodies that fall asleep; they do not move, so they should not say so.
    private static void StopSleepers(Jitter2.Collision.Island island)
    {
        foreach (var body in island.Bodies)
        {
            if (body.MotionType != Jitter2.Dynamics.MotionType.Dynamic)
                continue;
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
    }

    private void ApplyQueuedForces(float deltaTime)
    {
        foreach (var body in _forceQueue)
            body.ApplyPendingAcceleration(deltaTime);
        _forceQueue.Clear();
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31.");
    }
}
