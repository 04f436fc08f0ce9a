using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Characters;
using Game.Flow;
using Kestrel.Runtime;

namespace Game.Match;

/// <summary>
/// One side of a match: it spawns its members one by one, reports deaths, a wipe-out and catches, hands a new ball
/// to a living member and sends its bots to a landing point (to catch) or away from it (to dodge).
/// </summary>
/// <remarks>
/// A plain object owned by the <see cref="Match.MatchController"/>. The static events outlive the team; the match
/// subscribes per level. Main thread only.
/// </remarks>
public sealed class TeamController
{
    private const string PopulateRoutineKeyFormat = "populateRoutine{0}";

    private readonly List<CharacterController> _memberList = new();
    private readonly List<BotController> _botList = new();
    private readonly int _capacity;
    private readonly IList<SceneNode> _teamSpawnPoints;
    private readonly Material? _teamMat;
    private Template? _characterTemplate;
    private SceneNode? _container;
    private bool _initialized;

    public TeamController(Team team, int capacity, IList<SceneNode> teamSpawnPoints, Material? teamMat, MatchController matchController, bool hasPlayerInTeam)
    {
        ArgumentNullException.ThrowIfNull(teamSpawnPoints);
        ArgumentNullException.ThrowIfNull(matchController);
        Team = team;
        _capacity = capacity;
        _teamSpawnPoints = teamSpawnPoints;
        _teamMat = teamMat;
        MatchController = matchController;
        HasPlayerInTeam = hasPlayerInTeam;
    }

    /// <summary>A member of the team died.</summary>
    public static event Action<Team>? MemberDied;

    /// <summary>The team has lost: all members dead, or its player died.</summary>
    public static event Action<Team>? WipedOut;

    /// <summary>A member of the team caught a ball.</summary>
    public static event Action<Team>? BallCaught;

    public Team Team { get; }

    public bool HasPlayerInTeam { get; }

    public PlayerController? Player { get; private set; }

    public MatchController MatchController { get; }

    /// <summary>All spawned members in spawn order, dead ones included.</summary>
    public IReadOnlyList<CharacterController> MemberList => _memberList;

    public IReadOnlyList<BotController> Bots => _botList;

    public int Capacity => _capacity;

    public int DeadCount
    {
        get
        {
            var dead = 0;
            foreach (var member in _memberList)
            {
                if (member.Character.IsDead)
                    dead++;
            }
            return dead;
        }
    }

    public IEnumerable<CharacterController> AliveMembers => _memberList.Where(member => !member.Character.IsDead);

    public bool TeamHasBall => FirstMember(alive: false, withBall: true) is not null;

    /// <summary>Whether a living member holds a ball.</summary>
    public bool AliveMemberHasBall => FirstMember(alive: true, withBall: true) is not null;

    private string PopulateRoutineKey => string.Format(PopulateRoutineKeyFormat, GetHashCode());

    /// <summary>Drops every subscriber of the static events (test isolation).</summary>
    public static void ResetForTests()
    {
        MemberDied = null;
        WipedOut = null;
        BallCaught = null;
    }

    /// <summary>Spawns the members one by one, <paramref name="delayBetweenSpawns"/> seconds apart, then calls <paramref name="callback"/>.</summary>
    /// <remarks>A second call while the first still spawns is refused and changes nothing.</remarks>
    public void Populate(Template characterTemplate, SceneNode container, float delayBetweenSpawns, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(characterTemplate);
        if (CoroutineController.IsCoroutineRunning(PopulateRoutineKey))
        {
            // The scheduler refuses the taken key with its error line; the spawning under way keeps its members.
            CoroutineController.StartCoroutine(PopulateRoutine(delayBetweenSpawns, callback), PopulateRoutineKey);
            return;
        }
        _memberList.Clear();
        _botList.Clear();
        _characterTemplate = characterTemplate;
        _container = container;
        CoroutineController.StartCoroutine(PopulateRoutine(delayBetweenSpawns, callback), PopulateRoutineKey);
    }

    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        foreach (var member in _memberList)
        {
            member.Died += OnCharactedDied;
            member.CaughtBall += OnBallCaught;
        }
        ShootingController.BallThrown += OnBallThrown;
    }

    public void Dispose()
    {
        if (CoroutineController.IsCoroutineRunning(PopulateRoutineKey))
            CoroutineController.StopCoroutine(PopulateRoutineKey);
        if (_initialized)
        {
            _initialized = false;
            foreach (var member in _memberList)
            {
                member.Died -= OnCharactedDied;
                member.CaughtBall -= OnBallCaught;
            }
            ShootingController.BallThrown -= OnBallThrown;
        }
        foreach (var member in _memberList)
            member.Dispose();
    }

    /// <summary>The first living member's body takes <paramref name="ball"/>; nothing when all are dead.</summary>
    public void ReceiveBall(BallBaseBehaviour ball)
    {
        var receiver = FirstMember(alive: true, withBall: false);
        receiver?.Character.ReceiveBall(ball);
    }

    /// <summary>Members nearest to <paramref name="position"/> first; ties keep member order.</summary>
    public List<CharacterController> GetNearestMembers(Vector3 position) =>
        _memberList.OrderBy(member => Vector3.DistanceSquared(member.Node.Position, position)).ToList();

    /// <summary>Whether some bot is running to within 0.1 of <paramref name="position"/>.</summary>
    public bool IsAnyAiMovingTo(Vector3 position) =>
        _botList.Any(bot => Vector3.Distance(bot.Character.CurrentDestination, position) < 0.1f);

    // Loops instead of queries: these run at every turn and throw, which should allocate nothing.
    private CharacterController? FirstMember(bool alive, bool withBall)
    {
        foreach (var member in _memberList)
        {
            if ((!alive || !member.Character.IsDead) && (!withBall || member.Character.HasBall))
                return member;
        }
        return null;
    }

    /// <summary>The living member nearest to <paramref name="position"/>, the first in member order among equals
    /// (what <see cref="GetNearestMembers"/> lists first among the living).</summary>
    private CharacterController? NearestLivingMember(Vector3 position)
    {
        CharacterController? nearest = null;
        var best = 0f;
        foreach (var member in _memberList)
        {
            if (member.Character.IsDead)
                continue;
            var distance = Vector3.DistanceSquared(member.Node.Position, position);
            if (nearest is null || distance < best)
            {
                nearest = member;
                best = distance;
            }
        }
        return nearest;
    }

    private IEnumerator PopulateRoutine(float delayBetweenSpawns, Action? callback)
    {
        if (HasPlayerInTeam)
        {
            var character = Spawn();
            var player = character.SceneObject.AddComponent<PlayerController>();
            Player = player;
            player.Initialize(character, this, GameConfig.PlayerHp, true, _teamMat, GameConfig.PlayerBallSpawningCoolDown);
            _memberList.Add(player);
            yield return new WaitForSeconds(delayBetweenSpawns);
        }
        while (_memberList.Count < _capacity)
        {
            var character = Spawn();
            var bot = character.SceneObject.AddComponent<BotController>();
            var spawnTime = Team == Team.Away ? GameConfig.AwayBallSpawningCoolDown : GameConfig.HomeBallSpawningCoolDown;
            bot.Initialize(character, this, GameConfig.BotHp, false, _teamMat, spawnTime);
            _memberList.Add(bot);
            _botList.Add(bot);
            yield return new WaitForSeconds(delayBetweenSpawns);
        }
        callback?.Invoke();
    }

    private CharacterBehaviour Spawn()
    {
        var index = _memberList.Count;
        if (index >= _teamSpawnPoints.Count)
            throw new InvalidOperationException($"The {Team} team has {_teamSpawnPoints.Count} spawn points but needs at least {index + 1}.");
        var point = _teamSpawnPoints[index];
        var root = SceneObject.Instantiate(_characterTemplate!, point.Position, point.Rotation, _container);
        var character = root.GetComponent<CharacterBehaviour>()
            ?? throw new InvalidOperationException($"The character template '{_characterTemplate!.Name}' has no {nameof(CharacterBehaviour)}.");
        return character;
    }

    private void OnCharactedDied(CharacterController member)
    {
        MemberDied?.Invoke(Team);
        if (DeadCount == _capacity || member.IsPlayer)
            WipedOut?.Invoke(Team);
    }

    private void OnBallCaught(CharacterController member) => BallCaught?.Invoke(Team);

    internal void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit target, float duration)
    {
        var p = target.point;
        if (GameFieldBehaviour.GetTeamByPosition(p) != Team || MatchController.IsMatchEnded)
            return;
        if (MatchController.BallCatchingEnabled)
        {
            if (NearestLivingMember(p) is BotController bot)
                bot.MoveTo(p);
            return;
        }
        var freePoints = MatchController.GameField.GetFarthestTargetPoints(p, Team)
            .Where(point => !IsAnyAiMovingTo(point.Position))
            .ToList();
        var livingBots = _botList.Where(bot => !bot.Character.IsDead).ToList();
        for (var i = 0; i < livingBots.Count; i++)
        {
            if (i < freePoints.Count)
            {
                livingBots[i].MoveTo(freePoints[i].Position);
                continue;
            }
            // More bots than free points: the rest run straight away from the landing point, within the own half.
            var away = livingBots[i].Node.Position - p;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : new Vector3(0f, 0f, Team == Team.Home ? -1f : 1f);
            var destination = livingBots[i].Node.Position + away * 3f;
            destination.Z = Team == Team.Home ? MathF.Min(destination.Z, -0.5f) : MathF.Max(destination.Z, 0.5f);
            PlatformLog.Warning($"[TeamController]: {Team} has no free target point for {livingBots[i].Name}; it runs away from the landing point instead.");
            livingBots[i].MoveTo(destination);
        }
    }
}
