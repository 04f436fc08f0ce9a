using System.Numerics;
using Engine.Audio;
using Engine.Scenes;
using Engine.Ui.Elements;
using Game.Balls;
using Game.Characters;
using Game.Match;
using Game.Ui;
using Game.Ui.Leaderboard;

namespace Game.Audio;

/// <summary>Plays the game's sounds from its events: throws, catches, wall bounces, explosions, deaths, the end of a
/// match, coins arriving, the league climb and button clicks.</summary>
/// <remarks>
/// <para>Add it to the scene once and <see cref="Initialize"/> it with the mixer. The match-wide events are static
/// and are subscribed while the component is enabled. Things that live in the scene (the explosion controller, the
/// buttons, the coin flights and league tables of the panels) are looked for every <see cref="ScanInterval"/> frames,
/// as panels become active, and hooked once each.</para>
/// <para>Sound never feeds back into the game: nothing here draws from the shared random source or changes game
/// state, so a run plays the same with or without it (and replays stay exact).</para>
/// </remarks>
public sealed partial class GameSoundEffects : Behaviour
{
    public const int ScanInterval = 15;

    private const float MinThrowForce = 400f, MaxThrowForce = 1000f;
    private const float TuneUnderResult = 0.35f;

    private readonly List<FlightWatch> _flights = new();
    private readonly HashSet<Button> _buttons = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MovingCoinAnimator, CoinWatch> _coinFlights = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<LeaderboardTableElement> _tables = new(ReferenceEqualityComparer.Instance);
    // Filled by each scan of the scene, kept so that the scan allocates nothing.
    private readonly List<Button> _foundButtons = new();
    private readonly List<LeaderboardTableElement> _foundTables = new();
    private readonly List<MovingCoinAnimator> _foundCoinAnimators = new();
    private readonly List<MovingCoinAnimator> _goneCoinAnimators = new();
    private readonly List<ShootingController> _foundShooters = new();
    private readonly List<CharacterBehaviour> _foundCharacters = new();
    private readonly Stack<FlightWatch> _spareFlights = new();
    private readonly Action _buttonClicked;
    private readonly Action _leagueClimbed;
    private readonly Action<IExplodable> _exploded;
    private AudioMixer? _mixer;
    private ExplosionController? _explosions;
    private bool _subscribed;
    private int _framesToScan;
    private int _variation;

    public GameSoundEffects()
    {
        _buttonClicked = () => Play(SoundNames.Button);
        _leagueClimbed = () => Play(SoundNames.LeagueClimb);
        _exploded = OnExploded;
    }

    /// <summary>How many buttons, league tables and coin flights are hooked now (destroyed ones are dropped by the next scan).</summary>
    internal int WatchedCount => _buttons.Count + _tables.Count + _coinFlights.Count;

    /// <summary>The sounds played since the component started, by name: for the console and for checks.</summary>
    public IReadOnlyDictionary<string, int> PlayedCounts => _played;

    private readonly Dictionary<string, int> _played = new(StringComparer.Ordinal);

    public void Initialize(AudioMixer mixer) => _mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));

    protected override void OnEnable()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        ShootingController.BallThrown += OnBallThrown;
        TeamController.BallCaught += OnBallCaught;
        TeamController.MemberDied += OnMemberDied;
        MatchController.MatchEnded += OnMatchEnded;
        MatchController.MatchStarted += OnMatchStarted;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        foreach (var button in _buttons)
            button.OnClick.RemoveListener(_buttonClicked);
        _buttons.Clear();
        foreach (var table in _tables)
            table.ProgressUpdateCompleted -= _leagueClimbed;
        _tables.Clear();
        if (_explosions is not null)
            _explosions.Exploded -= _exploded;
        _explosions = null;
    }

    protected override void Update()
    {
        if (--_framesToScan <= 0)
        {
            _framesToScan = ScanInterval;
            ScanScene();
        }
        WatchFlights();
        WatchCoins();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        ShootingController.BallThrown -= OnBallThrown;
        TeamController.BallCaught -= OnBallCaught;
        TeamController.MemberDied -= OnMemberDied;
        MatchController.MatchEnded -= OnMatchEnded;
        MatchController.MatchStarted -= OnMatchStarted;
    }

    private void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        var force = ShootingController.DefaultInitialForce;
        Scene.FindObjectsOfType(_foundShooters);
        foreach (var shooter in _foundShooters)
        {
            if (ReferenceEquals(shooter.Ball, ball))
                force = shooter.InitialForce;
        }
        var strength = Math.Clamp((force - MinThrowForce) / (MaxThrowForce - MinThrowForce), 0f, 1f);
        Play(SoundNames.Throw, 0.75f + 0.25f * strength, 0.85f + 0.35f * strength);
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_flights[i].Ball, ball))
                DropFlight(i);
        }
        var flight = _spareFlights.TryPop(out var spare) ? spare : new FlightWatch();
        flight.Start(ball, ball.Node.Position);
        _flights.Add(flight);
    }

    private void OnBallCaught(Team team)
    {
        var jumped = false;
        Scene.FindObjectsOfType(_foundCharacters);
        foreach (var character in _foundCharacters)
        {
            if (character.Team == team && character.Body?.CurrentState == AnimationData.JumpCatch)
                jumped = true;
        }
        Play(jumped ? SoundNames.JumpCatch : SoundNames.Catch);
    }

    private void OnMemberDied(Team team) => Play(SoundNames.Death, 0.9f, Vary(0.06f));

    private void OnExploded(IExplodable explodable)
    {
        var (name, pitch) = ExplosionSound.For(explodable.ExplosionRadius);
        Play(name, 1f, pitch);
    }

    private void OnMatchEnded(TeamController winner)
    {
        Play(winner.Team == Team.Home ? SoundNames.Win : SoundNames.Loss);
        _mixer?.StartLoop(SoundNames.Tune, GameAudio.TuneVolume * TuneUnderResult);
    }

    private void OnMatchStarted() => _mixer?.StartLoop(SoundNames.Tune, GameAudio.TuneVolume);

    private void ScanScene()
    {
        var explosions = Scene.FindFirstObjectOfType<ExplosionController>();
        if (!ReferenceEquals(explosions, _explosions))
        {
            if (_explosions is not null)
                _explosions.Exploded -= _exploded;
            _explosions = explosions;
            if (_explosions is not null)
                _explosions.Exploded += _exploded;
        }
        DropDestroyed();
        Scene.FindObjectsOfType(_foundButtons);
        foreach (var button in _foundButtons)
        {
            if (_buttons.Add(button))
                button.OnClick.AddListener(_buttonClicked);
        }
        Scene.FindObjectsOfType(_foundTables);
        foreach (var table in _foundTables)
        {
            if (_tables.Add(table))
                table.ProgressUpdateCompleted += _leagueClimbed;
        }
        Scene.FindObjectsOfType(_foundCoinAnimators);
        foreach (var animator in _foundCoinAnimators)
            _coinFlights.TryAdd(animator, new CoinWatch());
    }

    // A long session opens and closes many panels: forget what has been destroyed so that the sets do not grow.
    private void DropDestroyed()
    {
        _buttons.RemoveWhere(static button => !button.IsAlive);
        _tables.RemoveWhere(static table => !table.IsAlive);
        foreach (var animator in _coinFlights.Keys)
        {
            if (!animator.IsAlive)
                _goneCoinAnimators.Add(animator);
        }
        foreach (var animator in _goneCoinAnimators)
            _coinFlights.Remove(animator);
        _goneCoinAnimators.Clear();
    }

    private void DropFlight(int index)
    {
        var flight = _flights[index];
        _flights.RemoveAt(index);
        flight.Start(null!, default);
        _spareFlights.Push(flight);
    }

    private void Play(string name, float volume = 1f, float pitch = 1f)
    {
        _played[name] = _played.GetValueOrDefault(name) + 1;
        _mixer?.Play(name, volume, pitch);
    }

    // A small, repeating spread of pitch so a sound heard twice in a row is not the same copy; no random draws.
    private float Vary(float spread) => 1f + spread * ((_variation++ % 5) - 2) / 2f;

    private Scene Scene => SceneObject.Scene;

    // Reused from throw to throw (a throw allocates nothing once a few have been watched).
    private sealed class FlightWatch
    {
        public BallBaseBehaviour Ball { get; private set; } = null!;

        public Vector3 LastPosition { get; set; }

        public void Start(BallBaseBehaviour ball, Vector3 position)
        {
            Ball = ball;
            LastPosition = position;
            LastDirection = default;
            HasFlown = false;
        }

        public Vector2 LastDirection { get; set; }

        public bool HasFlown { get; set; }
    }
}
