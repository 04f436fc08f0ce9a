using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Characters;
using Game.Content.Looks;
using Game.Flow;
using Kestrel.Runtime;

namespace Game.Match;

/// <summary>
/// One match per level: it builds the two teams, runs matchmaking (characters appear one by one), then alternates
/// turns, Home first, until a team is wiped out, announcing every phase through static events.
/// </summary>
/// <remarks>
/// <para>A turn ends when a ball explodes or is caught; the next starts one second of real time later and belongs to
/// the other team. <see cref="MatchEnded"/> is raised once; turn starts still pending then do nothing.</para>
/// <para>A turn never waits forever: one whose thrown ball has neither exploded nor been caught
/// <see cref="LandingGrace"/> seconds after its predicted flight time, or that has not ended after
/// <see cref="TurnTimeout"/> seconds of game time (a throw that was never found), is ended with a warning and the
/// next one starts.</para>
/// <para>The static events and <see cref="BallCatchingEnabled"/> outlive the level; listeners attach per level.
/// Main thread only.</para>
/// </remarks>
public sealed partial class MatchController : Behaviour
{
    /// <summary>Seconds between two characters of a team appearing during matchmaking.</summary>
    public const float DelayBetweenSpawns = 0.5f;

    /// <summary>Seconds of real time between the end of a turn and the start of the next.</summary>
    public const float TurnGap = 1f;

    /// <summary>Game seconds after which a turn that has not ended is ended.</summary>
    public const float TurnTimeout = 30f;

    /// <summary>Game seconds past a throw's predicted flight time after which a ball that has not landed ends the turn.</summary>
    public const float LandingGrace = 3f;

    private readonly KesLog _log = new("MatchController", DebugLevels.Warning);
    private TeamController? _homeTeam;
    private TeamController? _awayTeam;
    private bool _initialized;
    private bool _matchmakingStarted;
    private bool _turnInProgress;
    private float _turnElapsed;
    private float? _landingDeadline;
    private Action? _beginTurn;

    public static event Action? MatchmakingStarted;

    public static event Action? MatchmakingEnded;

    /// <summary>Raised right before the first turn is scheduled.</summary>
    public static event Action? MatchStarted;

    /// <summary>Raised once, with the winning team, when a team is wiped out.</summary>
    public static event Action<TeamController>? MatchEnded;

    public static event Action<Team>? TurnStarted;

    public static event Action<Team>? TurnEnded;

    /// <summary>A member of the other team died.</summary>
    public static event Action<Team>? TeamScored;

    /// <summary>Whether characters may catch balls; true at start.</summary>
    public static bool BallCatchingEnabled { get; set; } = true;

    /// <summary>The character template both teams spawn.</summary>
    public Template? CharacterTemplate { get; set; }

    public GameFieldBehaviour GameField { get; set; } = null!;

    public CameraController? CameraController { get; set; }

    /// <summary>The home team's clothes; the standard team colour when the level sets none.</summary>
    public Material? HomeTeamMaterial { get; set; }

    /// <summary>The away team's clothes; the standard team colour when the level sets none.</summary>
    public Material? AwayTeamMaterial { get; set; }

    public bool IsMatchEnded { get; private set; }

    public TeamController? HomeTeam => _homeTeam;

    public TeamController? AwayTeam => _awayTeam;

    /// <summary>The team whose turn it is; null before the first turn.</summary>
    public TeamController? CurrentTurnOwner { get; private set; }

    /// <summary>The player's character, found after matchmaking.</summary>
    public PlayerController? Player { get; private set; }

    /// <summary>Drops every subscriber of the static events and switches catching back on (test isolation).</summary>
    public static void ResetForTests()
    {
        MatchmakingStarted = null;
        MatchmakingEnded = null;
        MatchStarted = null;
        MatchEnded = null;
        TurnStarted = null;
        TurnEnded = null;
        TeamScored = null;
        BallCatchingEnabled = true;
    }

    /// <summary>Subscribes to the teams' and explosions' events and makes both (still empty) teams.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        if (GameField is null)
            throw new InvalidOperationException("The match needs its field before it is initialized.");
        _initialized = true;
        TeamController.WipedOut += OnTeamWipedOut;
        TeamController.MemberDied += OnMemberDied;
        TeamController.BallCaught += OnBallCaught;
        ShootingController.BallThrown += OnBallThrown;
        SubscribeExplosions();
        var sizes = GameConfig.TeamSizes;
        var level = PlayerData.Instance.PlayerLevel;
        var index = (((level - 1) % sizes.Count) + sizes.Count) % sizes.Count;
        var (homeSize, awaySize) = sizes[index];
        AwayTeamMaterial ??= CharacterLooks.TeamMaterial(Team.Away);
        HomeTeamMaterial ??= CharacterLooks.TeamMaterial(Team.Home);
        _awayTeam = new TeamController(Team.Away, awaySize, GameField.GetTeamSpawnPoints(Team.Away), AwayTeamMaterial, this, hasPlayerInTeam: false);
        _homeTeam = new TeamController(Team.Home, homeSize, GameField.GetTeamSpawnPoints(Team.Home), HomeTeamMaterial, this, hasPlayerInTeam: true);
    }

    public void Dispose()
    {
        if (!_initialized)
            return;
        _initialized = false;
        TeamController.WipedOut -= OnTeamWipedOut;
        TeamController.MemberDied -= OnMemberDied;
        TeamController.BallCaught -= OnBallCaught;
        ShootingController.BallThrown -= OnBallThrown;
        UnsubscribeExplosions();
        StopAllRoutines();
        _homeTeam?.Dispose();
        _awayTeam?.Dispose();
        CameraController?.Dispose();
    }

    /// <summary>Positions of the living members of <paramref name="teamType"/>, in member order.</summary>
    public List<Vector3> GetTeamMemberPositions(Team teamType)
    {
        var team = teamType == Team.Home ? _homeTeam : _awayTeam;
        return team is null ? new List<Vector3>() : team.AliveMembers.Select(member => member.Node.Position).ToList();
    }

    /// <summary>Starts matchmaking; the level calls it when it has started (after the opening tutorial).</summary>
    public void StartMatchmaking()
    {
        if (!_initialized || _matchmakingStarted)
            return;
        if (CharacterTemplate is null)
        {
            PlatformLog.Error("[MatchController]: the level sets no character template; the match cannot start.");
            return;
        }
        _matchmakingStarted = true;
        MatchmakingStarted?.Invoke();
        StartRoutine(MatchmakingRoutine(CharacterTemplate));
    }

    /// <summary>After <paramref name="delay"/> seconds of real time the other team's turn begins, with a ball if it has none.</summary>
    public void StartTurn(float delay = 0f) => CoroutineController.DoAfterGivenTime(delay, _beginTurn ??= BeginTurn);

    /// <summary>Announces the end of the current owner's turn.</summary>
    public void EndTurn()
    {
        _turnInProgress = false;
        if (CurrentTurnOwner is { } owner)
            TurnEnded?.Invoke(owner.Team);
    }

    /// <summary>Ends the match once with <paramref name="winnerTeam"/> as the winner.</summary>
    public void EndMatch(TeamController winnerTeam)
    {
        if (IsMatchEnded)
            return;
        _turnInProgress = false;
        MatchEnded?.Invoke(winnerTeam);
        IsMatchEnded = true;
    }

    protected override void Update()
    {
        var input = SceneObject.Scene.Host.Input;
        if (input.GetKeyDown(Key.C))
            BallCatchingEnabled = !BallCatchingEnabled;
        if (input.GetKeyDown(Key.M))
            GameField?.ChangeMaterialSet(GameField.CurrentMaterialSetIndex + 1);

        if (!_turnInProgress || IsMatchEnded)
            return;
        _turnElapsed += SceneObject.Scene.Host.Time.DeltaTime;
        if (_landingDeadline is { } deadline && _turnElapsed >= deadline)
            EndStalledTurn("its thrown ball neither exploded nor was caught " + LandingGrace + " s after its predicted landing");
        else if (_turnElapsed >= TurnTimeout)
            EndStalledTurn("it has not ended after " + TurnTimeout + " s (no explosion, no catch)");
    }

    protected override void OnDestroy() => Dispose();

    private IEnumerator MatchmakingRoutine(Template characterTemplate)
    {
        var homeReady = false;
        var awayReady = false;
        _homeTeam!.Populate(characterTemplate, Node, DelayBetweenSpawns, () => homeReady = true);
        _awayTeam!.Populate(characterTemplate, Node, DelayBetweenSpawns, () => awayReady = true);
        yield return new WaitUntil(() => homeReady && awayReady);
        _awayTeam.Initialize();
        _homeTeam.Initialize();
        Player = _homeTeam.Player;
        if (Player is not null)
            CameraController?.Initialize(Player);
        MatchmakingEnded?.Invoke();
        MatchStarted?.Invoke();
        StartTurn(0f);
    }

    private void BeginTurn()
    {
        if (IsMatchEnded || !_initialized)
            return;
        CurrentTurnOwner = ReferenceEquals(CurrentTurnOwner, _homeTeam) ? _awayTeam : _homeTeam;
        var owner = CurrentTurnOwner!;
        // A ball kept by a dead member would never be thrown: only a living holder saves the team a new ball.
        if (!owner.AliveMemberHasBall)
        {
            var ball = BallSpawner.Instance?.GetRandomBall();
            if (ball is not null)
                owner.ReceiveBall(ball);
            else
                _log.Error("The ball supply gave no ball for the " + owner.Team + " turn.");
        }
        _turnElapsed = 0f;
        _landingDeadline = null;
        _turnInProgress = true;
        TurnStarted?.Invoke(owner.Team);
    }

    private void EndStalledTurn(string why)
    {
        PlatformLog.Warning($"[MatchController]: ending the {CurrentTurnOwner?.Team} turn: {why}.");
        EndTurn();
        StartTurn(TurnGap);
    }

    private void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        if (_turnInProgress)
            _landingDeadline = _turnElapsed + MathF.Max(duration, 0f) + LandingGrace;
    }

    private void OnTurnOver()
    {
        if (IsMatchEnded)
            return;
        EndTurn();
        StartTurn(TurnGap);
    }

    private void OnBallCaught(Team team) => OnTurnOver();

    private void OnMemberDied(Team team) => TeamScored?.Invoke(team == Team.Home ? Team.Away : Team.Home);

    private void OnTeamWipedOut(Team team)
    {
        var winner = team == Team.Home ? _awayTeam : _homeTeam;
        if (winner is not null)
            EndMatch(winner);
    }
}
