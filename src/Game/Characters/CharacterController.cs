using System.Numerics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweens;
using Game.Balls;
using Game.Match;
using Kestrel.Runtime;
using TeamSide = Game.Match.Team;

namespace Game.Characters;

/// <summary>
/// The game logic of one character: it reacts to turns, aims and throws the ball it holds (or hands it to its
/// team's player), watches every thrown ball to catch it, reports its death and catches, and celebrates a win.
/// </summary>
/// <remarks>
/// <para>Sits beside a <see cref="CharacterBehaviour"/> on the character's root; the team adds it and calls
/// <see cref="Initialize"/>. From death on it handles no more match, ball or body events.</para>
/// <para>The aim search and the catch monitoring advance once per physics step. Main thread only.</para>
/// </remarks>
public abstract partial class CharacterController : Behaviour
{
    private const string UltraInstinctKeyFormat = "ultraInstinctMode{0}";
    private string? _ultraInstinctKey;

    private readonly Vector2 _forceSweepRange = new(400f, 1000f);
    private readonly Vector2 _angleSweepRange = new(10f, 80f);
    private Tween? _aimTweener;
    private Tween? _faceTweener;
    private SceneNode? _targetPoint;
    private Routine? _aimSweepRoutine;
    private bool _eventsRegistered;
    private bool _turnInProgress;

    /// <summary>The character has died.</summary>
    public event Action<CharacterController>? Died;

    /// <summary>The character has caught a ball.</summary>
    public event Action<CharacterController>? CaughtBall;

    /// <summary>Whether the user's steering may move the character.</summary>
    public bool CanMove { get; set; }

    public CharacterBehaviour Character { get; private set; } = null!;

    /// <summary>The team whose turn it is, as last announced.</summary>
    public TeamSide CurrentTurnOwnerTeam { get; protected set; }

    public TeamController Team { get; private set; } = null!;

    public CharState State { get; protected set; }

    /// <summary>Seconds the character waits for a ball; stored from <see cref="Initialize"/>.</summary>
    public float BallSpawnTime { get; set; }

    public bool IsPlayer { get; private set; }

    /// <summary>Whether the character can catch with a sideways jump.</summary>
    public abstract bool CanJumpToCatch { get; }

    public TrajectoryVisualizer? TrajectoryVisualizer => Character?.ShootingController?.TrajectoryVisualizer;

    /// <summary>The hit that ends the predicted throw of the held ball.</summary>
    public TrajectoryHit CurrentShootingTargetPoint => Character?.ShootingController?.ShootingTarget ?? default;

    /// <summary>The target point of the current shooting sequence, if one runs.</summary>
    public SceneNode? TargetPoint => _targetPoint;

    /// <summary>Whether an aim search or an aim tween is under way.</summary>
    public bool IsAiming => _aimSweepRoutine is { IsRunning: true } || _aimTweener is { IsActive: true } || _faceTweener is { IsActive: true };

    // Formatted once: it is asked for at every throw and every turn's end.
    // The handlers of the aim sequence and the catch watch are made with the character, so that its turns and the
    // throws it watches allocate none of them.
    protected CharacterController()
    {
        _onSweepDone = OnSweepDone;
        _onFaced = OnFaced;
        _onAimed = OnAimed;
        _aim = value => Character.Aim(value);
        _catchWatch = new CatchWatch(this);
    }

    protected string UltraInstinctKey => _ultraInstinctKey ??= string.Format(UltraInstinctKeyFormat, InstanceId);

    public virtual void Initialize(CharacterBehaviour character, TeamController team, int hp, bool isPlayer, Material? teamMat, float ballSpawnTime)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(team);
        Character = character;
        Team = team;
        IsPlayer = isPlayer;
        character.Initialize(team.Team, hp, teamMat);
        BallSpawnTime = ballSpawnTime;
        RegisterEvents();
    }

    public virtual void Dispose()
    {
        StopCatchMonitoring();
        DisposeSweepTest();
        UnregisterEvents();
        Character?.Dispose();
    }

    /// <summary>Runs to <paramref name="position"/> (a bot sent to a landing point or away from it).</summary>
    public void MoveTo(Vector3 position)
    {
        State = CharState.Moving;
        Character.MoveTo(position);
    }

    public virtual void RegisterEvents()
    {
        if (_eventsRegistered)
            return;
        _eventsRegistered = true;
        MatchController.MatchEnded += OnMatchEnded;
        MatchController.MatchStarted += OnMatchStarted;
        MatchController.TurnStarted += OnTurnStarted;
        MatchController.TurnEnded += OnTurnEnded;
        ShootingController.BallThrown += OnBallThrown;
        Character.Died += OnCharacterDied;
        Character.BallCaught += OnCharacterCaughtBall;
        Character.BallReceived += OnBallReceived;
        Character.BallThrown += OnCharBallThrown;
    }

    public virtual void UnregisterEvents()
    {
        if (!_eventsRegistered)
            return;
        _eventsRegistered = false;
        MatchController.MatchEnded -= OnMatchEnded;
        MatchController.MatchStarted -= OnMatchStarted;
        MatchController.TurnStarted -= OnTurnStarted;
        MatchController.TurnEnded -= OnTurnEnded;
        ShootingController.BallThrown -= OnBallThrown;
        Character.Died -= OnCharacterDied;
        Character.BallCaught -= OnCharacterCaughtBall;
        Character.BallReceived -= OnBallReceived;
        Character.BallThrown -= OnCharBallThrown;
    }

    public virtual void OnTurnEnded(TeamSide team)
    {
        _turnInProgress = false;
        DisposeSweepTest();
        StopCatchMonitoring();
    }

    public virtual void OnTurnStarted(TeamSide team)
    {
        CurrentTurnOwnerTeam = team;
        _turnInProgress = true;
        Character.Stop();
        if (Character.HasBall && team == Team.Team)
            DecideWithBall();
    }

    public virtual void OnCharBallThrown(CharacterBehaviour character, BallBaseBehaviour ball) => State = CharState.Waiting;

    public virtual void OnCharacterCaughtBall(CharacterBehaviour character) => CaughtBall?.Invoke(this);

    /// <summary>A ball reached the hand. One that arrives during the own team's turn (a pass) is thrown at once, so the turn goes on.</summary>
    public virtual void OnBallReceived(BallBaseBehaviour ball)
    {
        State = CharState.Ready;
        if (_turnInProgress && CurrentTurnOwnerTeam == Team.Team && !IsAiming)
            DecideWithBall();
    }

    public virtual void OnMatchStarted()
    {
    }

    public virtual void OnMatchEnded(TeamController winnerTeam)
    {
        _turnInProgress = false;
        Character.Stop();
        if (ReferenceEquals(winnerTeam, Team))
            Character.Celebrate();
    }

    public virtual void OnCharacterDied(CharacterBehaviour character)
    {
        UnregisterEvents();
        DisposeSweepTest();
        State = CharState.Dead;
        Character.Stop();
        Died?.Invoke(this);
        TrajectoryVisualizer?.HidePath();
        TrajectoryVisualizer?.HideTargetIndicator();
    }

    /// <summary>Throws the held ball, or hands it to the team's player when this is a bot of the player's team.</summary>
    private void DecideWithBall()
    {
        if (Team.MatchController.IsMatchEnded)
            return;
        if (!Team.HasPlayerInTeam || IsPlayer)
            StartShootingSequence();
        else if (Team.Player is { } player && !player.Character.IsDead)
            Character.PassBallTo(player.Character);
        else
            StartShootingSequence();
    }

    /// <summary>Stops the aim search and the aim tweens.</summary>
    protected void DisposeSweepTest()
    {
        _aimTweener?.Kill();
        _aimTweener = null;
        _faceTweener?.Kill();
        _faceTweener = null;
        if (_aimSweepRoutine is not null)
            StopRoutine(_aimSweepRoutine);
        _aimSweepRoutine = null;
    }

    protected void StopCatchMonitoring()
    {
        if (CoroutineController.IsCoroutineRunning(UltraInstinctKey))
            CoroutineController.StopCoroutine(UltraInstinctKey);
    }
}
