using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine.Navigation;
using Game.Balls;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Characters;

/// <summary>
/// What one character does with its body: health and death, running to a point with its navigation agent and
/// reacting to explosions. It raises the events its controller and team listen to.
/// </summary>
/// <remarks>
/// Sits on the character's root beside a <see cref="CharacterBodyBehaviour"/> and the animator. Death is final:
/// <see cref="IsDead"/> is never cleared, and a dead body is pushed again by every explosion that reaches it.
/// Main thread only.
/// </remarks>
public sealed partial class CharacterBehaviour : Behaviour
{
    private const string StopDetectionKeyFormat = "stopDetectionRoutine{0}";

    private SceneNode? _ballParent;
    private ShootingController? _shootingController;
    private NavAgent? _agent;
    private BallBaseBehaviour? _ball;
    private CharacterBodyBehaviour? _body;
    private int _currentBallId = -1;
    private string? _stopDetectionKey;
    // Made with the character rather than at every run: the stop detection's callback and its wait, whose condition
    // only reads the character's state.
    private readonly Action _onStopped;
    private readonly WaitUntil _arrived;

    public CharacterBehaviour()
    {
        _onStopped = () => _body?.ChangeAnimationState(AnimationData.Idle, HasBall);
        _arrived = new WaitUntil(() => _agent is null || _agent.RemainingDistance < 0.1f || IsDead || _agent.IsStopped);
    }

    /// <summary>A ball has been caught (after the catch animation started or the jump landed).</summary>
    public event Action<CharacterBehaviour>? BallCaught;

    /// <summary>A ball has been handed to this character (supply or pass).</summary>
    public event Action<BallBaseBehaviour>? BallReceived;

    /// <summary>The held ball has left the hand.</summary>
    public event Action<CharacterBehaviour, BallBaseBehaviour>? BallThrown;

    /// <summary>Health reached 0.</summary>
    public event Action<CharacterBehaviour>? Died;

    /// <summary>A run started by <see cref="MoveTo"/> has ended.</summary>
    public event Action? DestinationReached;

    /// <summary>Damage was taken (raised after <see cref="Died"/> for the killing blow).</summary>
    public event Action<int>? TakenDamage;

    public Team Team { get; private set; }

    /// <summary>Health points, never below 0.</summary>
    public int Health { get; private set; }

    /// <summary>Set when health reaches 0; never cleared.</summary>
    public bool IsDead { get; private set; }

    /// <summary>The hand socket a held ball is attached to.</summary>
    public SceneNode? BallParent => _ballParent;

    /// <summary>The character's aiming and throwing component.</summary>
    public ShootingController? ShootingController => _shootingController;

    /// <summary>The held ball, or null.</summary>
    public BallBaseBehaviour? Ball => HasBall ? _ball : null;

    /// <summary>The navigation agent that runs the character.</summary>
    public NavAgent? Agent => _agent;

    public CharacterBodyBehaviour? Body => _body;

    public Vector3 CurrentDestination => _agent?.Destination ?? Node.Position;

    // Made once: it is asked for on every step of a run.
    private string StopDetectionKey => _stopDetectionKey ??= string.Format(CultureInfo.InvariantCulture, StopDetectionKeyFormat, InstanceId);

    /// <summary>Sets the parts the template wires: the hand socket, the shooting controller and the agent.</summary>
    public void SetParts(SceneNode ballParent, ShootingController? shootingController, NavAgent? agent)
    {
        _ballParent = ballParent;
        _shootingController = shootingController;
        _agent = agent;
    }

    /// <summary>Takes the team and health and dresses the body in <paramref name="teamMat"/>.</summary>
    public void Initialize(Team team, int health, Material? teamMat)
    {
        Team = team;
        Health = Math.Max(0, health);
        _shootingController?.Initialize(this);
        _body = GetComponent<CharacterBodyBehaviour>();
        _body?.Initialize(teamMat, AnimationData.Idle, null);
    }

    /// <summary>Takes the body off the field and stops the stop detection.</summary>
    public void Dispose()
    {
        _body?.Dispose();
        _shootingController?.Dispose();
        StopStopDetection();
    }

    /// <summary>Takes <paramref name="damage"/> health points; at 0 the character dies.</summary>
    public void TakeDamage(int damage)
    {
        if (IsDead)
            return;
        Health = Math.Max(0, Health - damage);
        if (Health == 0)
        {
            IsDead = true;
            Died?.Invoke(this);
        }
        TakenDamage?.Invoke(damage);
    }

    /// <summary>Damages the character and, once dead, throws its ragdoll away from the explosion.</summary>
    /// <remarks>The radius is the explosion's business; whoever calls this has already found the character in range.</remarks>
    public void OnExplosion(Vector3 explosionPos, float explosionForce, float explosionRadius, int damage)
    {
        TakeDamage(damage);
        if (!IsDead)
            return;
        var hitDir = Vector3.Normalize(Node.Position + Vector3.UnitY - explosionPos);
        if (!float.IsFinite(hitDir.X))
            hitDir = Vector3.UnitY;
        _body?.ActivateRagdoll(hitDir, explosionForce);
    }

    /// <summary>Runs to <paramref name="pos"/>, facing the opposing half all the way.</summary>
    public void MoveTo(Vector3 pos)
    {
        if (IsDead)
        {
            Stop();
            return;
        }
        Node.Forward = Team == Team.Home ? Vector3.UnitZ : -Vector3.UnitZ;
        if (_agent is not null)
        {
            _agent.SetDestination(pos);
            _agent.IsStopped = false;
        }
        _body?.ChangeAnimationState(AnimationData.Run, HasBall);
        var d = pos - Node.Position;
        if (d.LengthSquared() > 1e-12f)
            d = Vector3.Normalize(d);
        _body?.SetRunDir(d.X, d.Z);
        if (!CoroutineController.IsCoroutineRunning(StopDetectionKey))
            CoroutineController.StartCoroutine(StopDetection(_onStopped), StopDetectionKey);
    }

    /// <summary>Stops running at once; the stopped run raises no <see cref="DestinationReached"/>.</summary>
    public void Stop()
    {
        StopStopDetection();
        _agent?.Stop();
        _body?.ChangeAnimationState(AnimationData.Idle, HasBall);
    }

    /// <summary>Whether a ball is held.</summary>
    public bool HasBall => _ball is { IsAlive: true };

    public void Aim(Vector3 dir) => _shootingController?.UpdateShootingDirection(dir);

    public void SetForce(float force) => _shootingController?.UpdateShootingForce(force);

    public void Celebrate() => _body?.ChangeAnimationState(AnimationData.Celebrate, false);

    /// <summary>Clip event of "Catch" at its end.</summary>
    public void OnCatchAnimComplete() => _body?.ChangeAnimationState(AnimationData.Idle, HasBall);

    private void StopStopDetection()
    {
        if (CoroutineController.IsCoroutineRunning(StopDetectionKey))
            CoroutineController.StopCoroutine(StopDetectionKey);
    }

    private IEnumerator StopDetection(Action onStopped)
    {
        yield return WaitForFixedUpdate.Instance;
        yield return _arrived;
        onStopped();
        DestinationReached?.Invoke();
    }
}
