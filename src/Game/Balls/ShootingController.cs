using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Scenes;
using Game.Characters;
using Kestrel.Runtime;

namespace Game.Balls;

/// <summary>A character's aiming and throwing: predicts the held ball's path every physics step and flies it when thrown.</summary>
/// <remarks>
/// <para>Direction and force come only through <see cref="UpdateShootingDirection"/> and
/// <see cref="UpdateShootingForce"/> (the character's aim and force). While a ball is held and activated, every
/// physics step rebuilds <see cref="Trajectories"/> from a point 2.6 units above the character, slightly to its right
/// and in front, bouncing off what the path meets until the first hit on a target layer, which becomes
/// <see cref="ShootingTarget"/>. An aim search that changes the aim and waits one physics step reads the new
/// prediction.</para>
/// <para><see cref="Shot"/> stops the prediction, raises <see cref="BallThrown"/> with the predicted landing and the
/// flight time, and flies the ball segment by segment along exactly the predicted polylines at
/// <see cref="InitialSpeed"/>, until it is caught, touches the ground or the last segment ends. Main thread only.</para>
/// </remarks>
public sealed class ShootingController : Behaviour
{
    public const float DefaultInitialForce = 1000f;
    public const float DefaultInitialSpeed = 30f;

    /// <summary>Where predicted paths begin, in the character's axes: right, up, forward.</summary>
    public static readonly Vector3 TrajectoryStartOffset = new(0.55f, 2.6f, 0.15f);

    private LayerMask _trajectoryHitLayer = new LayerMask(TrajectoryBuilder.DefaultHitLayerMask);
    private LayerMask _shootingTargetLayer = new LayerMask(TrajectoryBuilder.DefaultHitLayerMask);
    private float _initialForce = DefaultInitialForce;
    private float _initialSpeed = DefaultInitialSpeed;
    private TrajectoryVisualizer? _trajectoryVisualizer;
    private TrajectoryBuilder? _trajectoryBuilder;
    private List<Trajectory> _trajectories = new();
    private BallBaseBehaviour? _ball;
    private CharacterBehaviour? _character;
    private Routine? _shootingRoutine;
    private Vector3 _shootingDirection = Vector3.UnitZ;
    private Vector3 _trajectoryStartPosition;
    private SceneNode? _characterTransform;
    private bool _isActive;
    private static readonly KesLog Log = new(nameof(ShootingController), DebugLevels.Info);
    private readonly Func<TrajectoryHit, float> _nextForce;
    private readonly Func<Trajectory, bool> _stopAtTarget;
    private readonly Action<BallBaseBehaviour> _onBallGrounded;
    private readonly Action<BallBaseBehaviour> _onBallCaught;

    public ShootingController()
    {
        // Made once, so the prediction of every physics step allocates no delegate.
        _nextForce = _ => _initialForce;
        _stopAtTarget = trajectory => _shootingTargetLayer.Includes(trajectory.Hit.layer);
        _onBallGrounded = OnBallGrounded;
        _onBallCaught = OnBallCaught;
    }

    /// <summary>A ball has left a hand: the ball, the predicted target and the flight's duration in seconds.</summary>
    /// <remarks>Raised synchronously inside <see cref="Shot"/> by every shooting controller.</remarks>
    public static event Action<BallBaseBehaviour, TrajectoryHit, float>? BallThrown;

    /// <summary>The predicted path segments; an empty list until a prediction ran.</summary>
    public List<Trajectory> Trajectories
    {
        get => _trajectories;
        private set
        {
            _trajectories = value;
            PathVersion++;
        }
    }

    /// <summary>Goes up whenever <see cref="Trajectories"/> is set or refilled (every prediction), so that a reader
    /// can tell the paths it last read from new ones without comparing them.</summary>
    public long PathVersion { get; private set; }

    /// <summary>The hit that ends the predicted throw on a target layer; invalid when there is none.</summary>
    public TrajectoryHit ShootingTarget { get; private set; }

    public TrajectoryVisualizer? TrajectoryVisualizer => _trajectoryVisualizer;

    /// <summary>Whether paths are being predicted (a ball is activated and not yet thrown).</summary>
    public bool IsActive => _isActive;

    /// <summary>The ball last activated; kept after the throw.</summary>
    public BallBaseBehaviour? Ball => _ball;

    public float InitialForce => _initialForce;

    /// <summary>Flight speed along the path in units per second.</summary>
    public float InitialSpeed => _initialSpeed;

    public Vector3 ShootingDirection => _shootingDirection;

    /// <summary>Where the last prediction began.</summary>
    public Vector3 TrajectoryStartPosition => _trajectoryStartPosition;

    public LayerMask TrajectoryHitLayer => _trajectoryHitLayer;

    public LayerMask ShootingTargetLayer => _shootingTargetLayer;

    /// <summary>Sets the template data: what paths collide with, which hits end a throw, the visualizer and the speed.</summary>
    public void Configure(LayerMask trajectoryHitLayer, LayerMask shootingTargetLayer, TrajectoryVisualizer? trajectoryVisualizer,
        float initialSpeed = DefaultInitialSpeed)
    {
        if (!(initialSpeed > 0f) || !float.IsFinite(initialSpeed))
            throw new ArgumentOutOfRangeException(nameof(initialSpeed), initialSpeed, "A flight speed is finite and positive.");
        _trajectoryHitLayer = trajectoryHitLayer;
        _shootingTargetLayer = shootingTargetLayer;
        _trajectoryVisualizer = trajectoryVisualizer;
        _initialSpeed = initialSpeed;
    }

    public void Initialize(CharacterBehaviour character)
    {
        ArgumentNullException.ThrowIfNull(character);
        _trajectoryVisualizer?.Initialize(this);
        _character = character;
        _characterTransform = character.Node;
    }

    /// <summary>Starts predicting paths for <paramref name="ball"/>, which is put in play.</summary>
    /// <remarks>The path is not shown until someone calls the visualizer's <c>ShowPath</c>.</remarks>
    public void Activate(BallBaseBehaviour ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        if (_isActive)
            Deactivate();
        ball.Initialize();
        // The builder keeps its path arrays; a new one per turn would allocate them again, step by step. A throw
        // still flying reads the old builder's paths, so it keeps that one and hands it back when it lands.
        if (_trajectoryBuilder is not { } builder || _shootingRoutine is { IsRunning: true } ||
            !builder.Fits(ball.Mass, ball.Radius, _trajectoryHitLayer))
        {
            if (_trajectoryBuilder is { } old && _shootingRoutine is not { IsRunning: true })
                TrajectoryBuilder.Return(old);
            _trajectoryBuilder = TrajectoryBuilder.Rent(ball.Mass, ball.Radius, _trajectoryHitLayer);
            // The old builder's list may be refilled by its next renter: read the new (empty) one until the next step.
            Trajectories = _trajectoryBuilder.CreatedTrajectories;
        }
        _ball = ball;
        _isActive = true;
    }

    public void Deactivate()
    {
        _isActive = false;
        _trajectoryVisualizer?.HidePath();
    }

    public void UpdateShootingDirection(Vector3 direction) => _shootingDirection = direction;

    public void UpdateShootingForce(float force) => _initialForce = force;

    /// <summary>Throws the activated ball along the last prediction.</summary>
    public void Shot()
    {
        Deactivate();
        if (_ball is null)
        {
            Log.Error("Shot() with no activated ball: nothing is thrown.");
            return;
        }
        var total = 0f;
        foreach (var trajectory in Trajectories)
            total += trajectory.Lenght;
        BallThrown?.Invoke(_ball, ShootingTarget, total / _initialSpeed);
        _ball.Grounded += _onBallGrounded;
        _ball.Caught += _onBallCaught;
        // The flight's ball and paths are taken now: the routine first steps later in the frame, and a ball activated
        // before that (the next turn's) must not take the place of the one thrown.
        _shootingRoutine = StartRoutine(StartShootingRoutine(_ball, Trajectories, _trajectoryBuilder));
    }

    public void Dispose()
    {
        Deactivate();
        if (_shootingRoutine is not null)
        {
            StopRoutine(_shootingRoutine);
            _shootingRoutine = null;
        }
        if (_trajectoryBuilder is not null)
        {
            // No flight reads its paths any more: the routine that did has just stopped.
            TrajectoryBuilder.Return(_trajectoryBuilder);
            _trajectoryBuilder = null;
            Trajectories = [];
        }
        _ball?.Dispose();
        _trajectoryVisualizer?.Dispose();
        if (_ball is not null && _ball.IsAlive)
        {
            _ball.Grounded -= _onBallGrounded;
            _ball.Caught -= _onBallCaught;
        }
    }

    /// <summary>Forgets every subscriber of <see cref="BallThrown"/> (test isolation).</summary>
    public static void ResetForTests() => BallThrown = null;

    protected override void FixedUpdate()
    {
        if (!_isActive || _trajectoryBuilder is null || _characterTransform is null)
            return;
        var node = _characterTransform;
        _trajectoryStartPosition = node.Position + TrajectoryStartOffset.X * node.Right + TrajectoryStartOffset.Y * node.Up +
                                   TrajectoryStartOffset.Z * node.Forward;
        Trajectories = _trajectoryBuilder.CreateContinuousDynamicTrajectory(_trajectoryStartPosition, _shootingDirection,
            _initialForce, _nextForce, _stopAtTarget);
        // The chain ends at its first hit on a target layer, so only its last arc can hold the target.
        ShootingTarget = Trajectories is [.., var last] && _shootingTargetLayer.Includes(last.Hit.layer) ? last.Hit : default;
    }

    private IEnumerator StartShootingRoutine(BallBaseBehaviour ball, List<Trajectory> trajectories, TrajectoryBuilder? builder)
    {
        var speed = _initialSpeed;
        var nextPath = false;
        Action<bool> storeResult = flownToTheEnd => nextPath = flownToTheEnd;
        try
        {
            for (var i = 0; i < trajectories.Count; i++)
            {
                if (!ball.IsActive)
                    yield break;
                var path = trajectories[i].Path;
                yield return ball.ThrowRoutine(path, trajectories[i].Lenght / speed, storeResult);
                if (!nextPath)
                    yield break;
            }
        }
        finally
        {
            // A builder this controller has since replaced was kept only for this flight's paths.
            if (builder is not null && !ReferenceEquals(builder, _trajectoryBuilder))
                TrajectoryBuilder.Return(builder);
        }
    }

    private void OnBallGrounded(BallBaseBehaviour ball)
    {
        ball.Grounded -= _onBallGrounded;
        HideIfOwnBall(ball);
    }

    private void OnBallCaught(BallBaseBehaviour ball)
    {
        ball.Caught -= _onBallCaught;
        HideIfOwnBall(ball);
    }

    private void HideIfOwnBall(BallBaseBehaviour ball)
    {
        if (_ball is null || ball.ID != _ball.ID || _trajectoryVisualizer is null)
            return;
        _trajectoryVisualizer.HidePath();
        _trajectoryVisualizer.HideTargetIndicator();
    }
}
