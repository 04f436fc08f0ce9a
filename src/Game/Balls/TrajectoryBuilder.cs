using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;

namespace Game.Balls;

/// <summary>Predicts the flight of a thrown ball: ballistic arcs sampled every 0.05 s, bounced off what they meet.</summary>
/// <remarks>
/// <para>Each sample is computed in closed form from the arc's start (no accumulated integration error). Every test
/// looks one step ahead of the newest sample along the direction of the last step, at least twice the ball's radius
/// far: first a sphere cast of the ball's radius (skipping what the sphere already touches where it starts, such as
/// the thrower's own body or the wall a bounce just left), then a ray cast. A bounce starts a new arc from the contact
/// point with the launch speed, in the mirrored direction of the last step; a chain holds at most 10 arcs.</para>
/// <para>The builder reuses its lists and the path arrays of the same length from one prediction to the next, so a
/// prediction that repeats allocates nothing: a caller that keeps results past the next call copies them. It reads
/// the physics world's gravity when it is made. Main thread only.</para>
/// </remarks>
public sealed class TrajectoryBuilder
{
    public const float DefaultOffset = 0.01f;
    public const int DefaultHitLayerMask = 1;
    public const float DefaultMass = 1f;

    /// <summary>Seconds of flight one arc is predicted for.</summary>
    public const float MAXDuration = 5f;

    /// <summary>Seconds of flight between two samples.</summary>
    public const float IterationInterval = 0.05f;

    /// <summary>The most arcs one chain holds.</summary>
    public const int MaxTrajectories = 10;

    // p0, up to 100 samples and the contact point.
    private const int MaxPathPoints = 102;

    /// <summary>The most points a whole chain holds: every arc at its longest.</summary>
    public const int MaxChainPoints = MaxTrajectories * MaxPathPoints;

    /// <summary>The most builders <see cref="Return"/> keeps for reuse.</summary>
    public const int PoolCapacity = 16;

    private static readonly List<TrajectoryBuilder> _pool = new(PoolCapacity);

    private readonly LayerMask _hitLayerMask;
    private readonly Vector3 _gravity;
    private readonly float _mass;
    private readonly float _maxIterations;
    private readonly float _offsetRadius;
    private readonly PhysicsWorld _world;
    private readonly float _fixedDeltaTime;
    private readonly List<Vector3> _points = new(MaxPathPoints);
    // The arc being predicted: the start, every sample the loop can take and the contact point.
    private readonly Vector3[] _arc;
    private readonly List<Trajectory> _trajectories = new(MaxTrajectories);
    private readonly Vector3[]?[] _pathArrays = new Vector3[]?[MaxTrajectories * (MaxPathPoints + 1)];
    private readonly Func<TrajectoryHit, float> _staticForce;
    private int _chainIndex;
    private float _staticForceValue;

    public TrajectoryBuilder(float mass, float radiusOffset, LayerMask hitLayerMask)
    {
        var host = EngineHost.Current;
        _world = host.GetOrAddSystem<PhysicsWorld>();
        _fixedDeltaTime = host.Time.FixedDeltaTime;
        _gravity = _world.Gravity;
        _mass = mass;
        _hitLayerMask = hitLayerMask;
        _maxIterations = MAXDuration / IterationInterval;
        _arc = new Vector3[(int)_maxIterations + 3];
        _offsetRadius = MathF.Max(radiusOffset, DefaultOffset);
        _staticForce = _ => _staticForceValue;
    }

    /// <summary>A builder that predicts exactly as <c>new TrajectoryBuilder(mass, radiusOffset, hitLayerMask)</c> would:
    /// one handed back through <see cref="Return"/> that fits, with its path arrays, or a new one.</summary>
    /// <remarks>Builders are made and dropped with the balls a match hands out; reusing them keeps their path arrays
    /// (about 8 KB of slots and an array for each length a path has had), so that a turn does not allocate them again.
    /// Pooled builders made for another host's physics world are dropped. Main thread only.</remarks>
    public static TrajectoryBuilder Rent(float mass, float radiusOffset, LayerMask hitLayerMask)
    {
        var world = EngineHost.Current.GetSystem<PhysicsWorld>();
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            var pooled = _pool[i];
            if (!ReferenceEquals(pooled._world, world))
            {
                _pool.RemoveAt(i);
                continue;
            }
            if (pooled.Fits(mass, radiusOffset, hitLayerMask))
            {
                _pool.RemoveAt(i);
                return pooled;
            }
        }
        return new TrajectoryBuilder(mass, radiusOffset, hitLayerMask);
    }

    /// <summary>Hands <paramref name="builder"/> back for <see cref="Rent"/>.</summary>
    /// <remarks>The caller gives up the builder and every list and path it returned: a later renter refills them. A full
    /// pool drops its oldest builder; returning one twice keeps it once.</remarks>
    public static void Return(TrajectoryBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (_pool.Contains(builder))
            return;
        if (_pool.Count == PoolCapacity)
            _pool.RemoveAt(0);
        builder._points.Clear();
        builder._trajectories.Clear();
        _pool.Add(builder);
    }

    /// <summary>Builders waiting in the pool (for checks).</summary>
    internal static int PooledCount => _pool.Count;

    /// <summary>Whether this builder predicts exactly as a new one made with these values would, in the current host.</summary>
    public bool Fits(float mass, float radiusOffset, LayerMask hitLayerMask)
    {
        var host = EngineHost.Current;
        return mass == _mass && MathF.Max(radiusOffset, DefaultOffset) == _offsetRadius && hitLayerMask == _hitLayerMask &&
               ReferenceEquals(host.GetSystem<PhysicsWorld>(), _world) && _world.Gravity == _gravity &&
               host.Time.FixedDeltaTime == _fixedDeltaTime;
    }

    public TrajectoryBuilder(float mass, float radiusOffset) : this(mass, radiusOffset, DefaultHitLayerMask)
    {
    }

    public TrajectoryBuilder(float mass) : this(mass, DefaultOffset)
    {
    }

    public TrajectoryBuilder() : this(DefaultMass)
    {
    }

    /// <summary>The list the chain predictions fill (the one they return); empty until the first.</summary>
    public List<Trajectory> CreatedTrajectories => _trajectories;

    /// <summary>The radius the casts use: the ball's radius, at least <see cref="DefaultOffset"/>.</summary>
    public float OffsetRadius => _offsetRadius;

    public float Mass => _mass;

    public LayerMask HitLayerMask => _hitLayerMask;

    /// <summary>The gravity read when the builder was made.</summary>
    public Vector3 Gravity => _gravity;

    /// <summary>The points of one arc from <paramref name="initialPosition"/> until it meets something or 5 s of flight have passed.</summary>
    /// <param name="direction">A unit vector.</param>
    /// <param name="force">Applied for one physics step to the ball's mass, it gives the launch speed.</param>
    /// <param name="hit">What ended the arc; "no hit" when nothing did.</param>
    /// <remarks>The list is the builder's own and is refilled by the next call.</remarks>
    public List<Vector3> CalculateTrajectoryPoints(Vector3 initialPosition, Vector3 direction, float force, out TrajectoryHit hit)
    {
        var count = PredictArc(initialPosition, direction, force, out hit);
        var points = _points;
        points.Clear();
        points.AddRange(new ReadOnlySpan<Vector3>(_arc, 0, count));
        return points;
    }

    /// <summary>One arc as a <see cref="Trajectory"/>: its points as an array and the hit that ended it.</summary>
    public Trajectory CreateTrajectory(Vector3 initialPosition, Vector3 direction, float force)
    {
        var count = PredictArc(initialPosition, direction, force, out var hit);
        var path = PathArray(_chainIndex, count);
        new ReadOnlySpan<Vector3>(_arc, 0, count).CopyTo(path);
        return new Trajectory(path, hit);
    }

    /// <summary>Fills the arc buffer with one arc's points; returns how many.</summary>
    private int PredictArc(Vector3 initialPosition, Vector3 direction, float force, out TrajectoryHit hit)
    {
        hit = default;
        var points = _arc;
        var count = 0;
        points[count++] = initialPosition;
        var previous = initialPosition;
        var velocity = direction * force / _mass * _fixedDeltaTime;
        var reachFloor = 2f * _offsetRadius;
        for (var i = 1; i < _maxIterations + 1; i++)
        {
            var t = i * IterationInterval;
            var sample = initialPosition + velocity * t;
            sample.Y += 0.5f * _gravity.Y * t * t;
            points[count++] = sample;

            var step = sample - previous;
            var stepLength = step.Length();
            var stepDirection = stepLength > 0f ? step / stepLength : direction;
            var reach = MathF.Max(stepLength, reachFloor);
            if (_world.SphereCast(sample, _offsetRadius, stepDirection, reach, _hitLayerMask, out var sphereHit,
                    startOverlaps: CastStartOverlap.Skip))
            {
                points[count++] = sample + stepDirection * sphereHit.Distance;
                hit = new TrajectoryHit(sphereHit.AsRaycastHit(), stepDirection);
                return count;
            }
            if (_world.Raycast(sample, stepDirection, reach, _hitLayerMask, out var rayHit))
            {
                points[count++] = sample + rayHit.Normal * _offsetRadius + stepDirection * rayHit.Distance;
                hit = new TrajectoryHit(rayHit, stepDirection);
                return count;
            }
            previous = sample;
        }
        return count;
    }

    /// <summary>Arcs bounced off what they meet, each from the last one's end in its reflected direction, at most 10.</summary>
    /// <param name="nextTrajectoryForce">The force of the arc after a bounce, from the hit that ended the previous one.</param>
    /// <param name="predicate">When it holds for an arc that hit something, the chain ends with that arc; may be null.</param>
    /// <remarks>The chain ends at the first arc without a hit. The list is the builder's own and is refilled by the next call.</remarks>
    public List<Trajectory> CreateContinuousTrajectory(Vector3 initialPosition, Vector3 direction, float initialForce,
        Func<TrajectoryHit, float> nextTrajectoryForce, Func<Trajectory, bool>? predicate)
    {
        ArgumentNullException.ThrowIfNull(nextTrajectoryForce);
        var list = _trajectories;
        list.Clear();
        var position = initialPosition;
        var travel = direction;
        var force = initialForce;
        for (_chainIndex = 0; _chainIndex < MaxTrajectories; _chainIndex++)
        {
            var trajectory = CreateTrajectory(position, travel, force);
            force = nextTrajectoryForce(trajectory.Hit);
            position = trajectory.LastPoint;
            travel = trajectory.Hit.reflectionDirection;
            list.Add(trajectory);
            if (!trajectory.Hit.isValid)
                break;
            if (predicate is not null && predicate(trajectory))
                break;
        }
        _chainIndex = 0;
        return list;
    }

    /// <summary>The chain the shooting controller predicts with; the same as <see cref="CreateContinuousTrajectory"/>.</summary>
    public List<Trajectory> CreateContinuousDynamicTrajectory(Vector3 initialPosition, Vector3 direction, float initialForce,
        Func<TrajectoryHit, float> nextTrajectoryForce, Func<Trajectory, bool>? predicate) =>
        CreateContinuousTrajectory(initialPosition, direction, initialForce, nextTrajectoryForce, predicate);

    /// <summary>A chain whose every arc has the same force.</summary>
    public List<Trajectory> CreateContinuousStaticTrajectory(Vector3 initialPosition, Vector3 direction, float force,
        Func<Trajectory, bool>? predicate)
    {
        _staticForceValue = force;
        return CreateContinuousTrajectory(initialPosition, direction, force, _staticForce, predicate);
    }

    private Vector3[] PathArray(int chainIndex, int length)
    {
        if (length > MaxPathPoints)
            return new Vector3[length];
        var slot = chainIndex * (MaxPathPoints + 1) + length;
        return _pathArrays[slot] ??= new Vector3[length];
    }
}
