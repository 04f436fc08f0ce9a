using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweens;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Balls;

/// <summary>The base of every ball: held in a hand, flown along predicted path segments, caught, or grounded.</summary>
/// <remarks>
/// <para>A ball is lent out by the <see cref="BallSpawner"/>'s pools. <see cref="Initialize"/> puts it in play when a
/// shooting controller takes it; <see cref="Dispose"/> takes it out of play and hands it back to its pool.</para>
/// <para>While in play, a collider entering the ball's trigger counts as ground when its layer is in the ground mask
/// (the flying ball stops and raises <see cref="Grounded"/>) and, independently, as a wall when its layer is in the
/// wall mask (the flying ball plays its hit effect and flies on: the bounce is already part of its path).</para>
/// <para>A flight segment is a linear tween of the ball's node through the segment's points; the waiting step tests
/// once a frame whether the segment ended, the ball was caught or grounded, or left play. Main thread only.</para>
/// </remarks>
public class BallBaseBehaviour : Behaviour
{
    private BallType _ballType;
    private float _radius;
    private SceneObject? _meshParent;
    private LayerMask _groundLayer;
    private LayerMask _wallLayer;
    private ParticleBehaviour? _particleBehaviour;
    private RigidBody? _rigidbody;
    private Team _team;

    /// <summary>The flying ball touched the ground.</summary>
    public event Action<BallBaseBehaviour>? Grounded;

    /// <summary>The ball was taken into a hand.</summary>
    public event Action<BallBaseBehaviour>? Caught;

    /// <summary>In play: set by <see cref="Initialize"/>, cleared by <see cref="Dispose"/>.</summary>
    public bool IsActive { get; protected set; }

    /// <summary>Set when a flight starts; cleared on ground contact, a catch or disposal.</summary>
    /// <remarks>The ball's trail plays exactly while this is set.</remarks>
    public bool IsFlying { get; protected set; }

    /// <summary>Set on ground contact; cleared on a catch.</summary>
    public bool IsGrounded { get; protected set; }

    /// <summary>Counts the ball's entries into and exits from play, so a delayed action can tell it still meets the same lending.</summary>
    protected int PlayGeneration { get; private set; }

    /// <summary>The team of the character that last took the ball into its hand.</summary>
    public virtual Team Team
    {
        get => _team;
        set => _team = value;
    }

    /// <summary>The mass of the ball's rigid body (1 without one).</summary>
    public float Mass => (_rigidbody ?? GetComponent<RigidBody>())?.Mass ?? 1f;

    /// <summary>The ball's instance id.</summary>
    public int ID => InstanceId;

    /// <summary>The radius path prediction uses.</summary>
    public float Radius => _radius;

    public BallType BallType => _ballType;

    public ParticleBehaviour? ParticleBehaviour => _particleBehaviour;

    /// <summary>The visible model, hidden at an explosion.</summary>
    public SceneObject? MeshParent => _meshParent;

    public LayerMask GroundLayer => _groundLayer;

    public LayerMask WallLayer => _wallLayer;

    /// <summary>Sets the template data of the ball (its builder calls this once).</summary>
    public void Configure(BallType ballType, float radius, SceneObject? meshParent, LayerMask groundLayer, LayerMask wallLayer,
        ParticleBehaviour? particleBehaviour)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A ball's radius is finite and not negative.");
        _ballType = ballType;
        _radius = radius;
        _meshParent = meshParent;
        _groundLayer = groundLayer;
        _wallLayer = wallLayer;
        _particleBehaviour = particleBehaviour;
    }

    /// <summary>Puts the ball in play (a shooting controller took it): effects stopped, model shown, tweens killed.</summary>
    public virtual void Initialize()
    {
        _rigidbody = GetComponent<RigidBody>();
        _particleBehaviour?.Initialize();
        _meshParent?.SetActive(true);
        IsActive = true;
        PlayGeneration++;
        Tweening.Kill(Node);
    }

    /// <summary>Takes the ball out of play and hands it back to its pool.</summary>
    /// <remarks>A ball already out of play is still handed back; the pool lists it only once.</remarks>
    public virtual void Dispose()
    {
        if (IsActive)
        {
            if (_rigidbody is not null && _rigidbody.IsAlive)
                _rigidbody.IsKinematic = true;
            _particleBehaviour?.Stop(BallParticle.Trail);
            _particleBehaviour?.Dispose();
        }
        IsActive = false;
        IsFlying = false;
        PlayGeneration++;
        Tweening.Kill(Node);
        BallSpawner.Instance?.RecycleBall(this);
    }

    /// <summary>The ball was taken into a hand: its flight and effects stop, and <see cref="Caught"/> is raised.</summary>
    public void OnCaught()
    {
        IsFlying = false;
        IsGrounded = false;
        Tweening.Kill(Node);
        _particleBehaviour?.StopAllParticles();
        Caught?.Invoke(this);
    }

    /// <summary>A wall entered the ball's trigger.</summary>
    public virtual void OnHitWall()
    {
        if (IsFlying)
            _particleBehaviour?.Play(BallParticle.Hit);
    }

    /// <summary>The ground entered the ball's trigger: a flying ball stops flying and raises <see cref="Grounded"/>.</summary>
    public virtual void OnHitGround()
    {
        if (!IsFlying)
            return;
        IsFlying = false;
        IsGrounded = true;
        _particleBehaviour?.Stop(BallParticle.Trail);
        Grounded?.Invoke(this);
    }

    /// <summary>Flies the ball from where it is through <paramref name="path"/> over <paramref name="duration"/> seconds.</summary>
    /// <param name="onComplete">
    /// Called with true when the segment was flown to its end and the ball is still in play and in the air; false
    /// when the ball was caught, touched the ground or left play on the way. Not called for a ball out of play.
    /// </param>
    public virtual IEnumerator ThrowRoutine(Vector3[] path, float duration, Action<bool>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsActive)
            yield break;
        IsFlying = true;
        _particleBehaviour?.Play(BallParticle.Trail);
        // The flight is complete when its tween reached its end (a killed tween never does). The wait is the loop of
        // WaitUntilWhileActive written out, so that the flight needs no closures: tested at once, then once a frame.
        var flight = path.Length > 0 ? Node.TweenPath(path, MathF.Max(duration, 0f)).SetEase(Ease.Linear) : null;
        while (IsActive && !(flight is null || flight.IsComplete || !IsFlying))
            yield return null;
        var completed = flight is null || flight.IsComplete;
        Tweening.Kill(Node);
        // A flight that goes on into its next segment keeps its trail; one that ended for any reason leaves none.
        if (!IsActive || !IsFlying)
            _particleBehaviour?.Stop(BallParticle.Trail);
        onComplete?.Invoke(completed && IsActive && IsFlying);
    }

    /// <summary>A routine that ends, tested once a frame, when <paramref name="predicate"/> holds or the ball leaves play.</summary>
    public IEnumerator WaitUntilWhileActive(Func<bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        while (IsActive && !predicate())
            yield return null;
    }

    protected override void OnTriggerEnter(Component other)
    {
        if (!IsActive)
            return;
        var layer = other.SceneObject.Layer;
        if (_groundLayer.Contains(layer))
            OnHitGround();
        if (_wallLayer.Contains(layer))
            OnHitWall();
    }
}
