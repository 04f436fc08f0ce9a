using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui.Elements;
using Game.Balls;
using Game.Match;
using Kestrel.Navigation;

namespace Game.Flow.Autoplay;

/// <summary>Plays the game unattended through the same pointer input a player uses: drags through the opening hint,
/// runs away from where the opponents' throws will land, now and then steps onto the landing point late to catch,
/// and claims the game-over reward.</summary>
/// <remarks>
/// <para>The policy knows only what a player sees: the predicted landing point and flight time of each throw
/// (<see cref="ShootingController.BallThrown"/>), its own character and the camera. Its own choices (catch or dodge,
/// where to flee) come from a random source seeded at creation, apart from the game's shared source, so a seeded run
/// repeats exactly.</para>
/// <para>Movement is a held finger offset from where it went down, which the touch input turns into a ground
/// direction under the camera. Main thread only.</para>
/// </remarks>
public sealed class AutoplayPilot : Behaviour
{
    /// <summary>Finger offset in pixels for full speed.</summary>
    public const float StickPixels = 140f;

    /// <summary>Share of throws the pilot tries to catch.</summary>
    public const float CatchChance = 0.3f;

    /// <summary>Distance from a landing point that counts as safe, beyond the explosion's radius.</summary>
    public const float SafetyMargin = 1.2f;

    /// <summary>Seconds before a ball lands at which the pilot wants to stand on the landing point to catch it.</summary>
    public const float CatchArrivalLead = 0.1f;

    private readonly List<Incoming> _incoming = new();
    private readonly List<Button> _panelButtons = new();
    private readonly Predicate<Incoming> _landedLongAgo;
    private double _now;

    public AutoplayPilot() => _landedLongAgo = LandedLongAgo;
    private Random _random = new(1);
    private AutoplayInput? _input;
    private Vector2 _fingerBase;
    private float _tapCooldown;
    private int _dragFrames;

    /// <summary>The input source the pilot's finger goes through (installed as the host's source).</summary>
    public AutoplayInput? Input
    {
        get => _input;
        set => _input = value;
    }

    /// <summary>Throws the pilot has seen coming at its side.</summary>
    public int ThreatsSeen { get; private set; }

    /// <summary>Throws the pilot chose to catch.</summary>
    public int CatchAttempts { get; private set; }

    /// <summary>Seeds the pilot's own choices.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Made once: a lambda over the frame's time would be allocated every frame.</summary>
    private bool LandedLongAgo(Incoming incoming) => _now > incoming.LandsAt + 0.5f;

    protected override void OnEnable() => ShootingController.BallThrown += OnBallThrown;

    protected override void OnDisable()
    {
        ShootingController.BallThrown -= OnBallThrown;
        _input?.Release();
    }

    protected override void Update()
    {
        if (_input is null)
            return;
        var time = SceneObject.Scene.Host.Time;
        _tapCooldown -= time.UnscaledDeltaTime;
        _now = time.Time;
        _incoming.RemoveAll(_landedLongAgo);

        if (Nav.Panel?.ActivePanelView is { ContentType: GameContentTypes.GameOverPanel } panel)
        {
            ConfirmGameOver(panel.SceneObject);
            return;
        }
        if (TutorialController.Instance is { ActiveTutorial: DragTutorial })
        {
            DragThroughHint();
            return;
        }
        _dragFrames = 0;
        var player = Player();
        if (player is null)
        {
            _input.Release();
            return;
        }
        Steer(player.Position, time.Time);
    }

    private void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        if (ball.Team == Team.Home)
            return;
        ThreatsSeen++;
        var catchIt = _random.NextSingle() < CatchChance;
        if (catchIt)
            CatchAttempts++;
        var radius = ball is BallBehaviour exploding ? exploding.ExplosionRadius : 2f;
        var flee = _random.NextSingle() * 2f - 1f;
        _incoming.Add(new Incoming(hit.point, SceneObject.Scene.Host.Time.Time + duration, radius, catchIt, flee));
    }

    private void Steer(Vector3 position, double now)
    {
        Incoming? threat = null;
        foreach (var incoming in _incoming)
        {
            if (incoming.LandsAt >= now && (threat is null || incoming.LandsAt < threat.Value.LandsAt))
                threat = incoming;
        }
        if (threat is not { } t)
        {
            _input!.Release();
            return;
        }
        var flat = new Vector2(position.X - t.Point.X, position.Z - t.Point.Z);
        var distance = flat.Length();
        var remaining = (float)(t.LandsAt - now);
        Vector2 direction;
        if (t.Catch)
        {
            // Stand clear until it is time to walk onto the landing point and arrive just before the ball.
            var speed = PlayerSpeed();
            var walk = distance / MathF.Max(speed, 0.5f);
            if (remaining > walk + CatchArrivalLead + 0.15f && distance > 0.3f)
            {
                _input!.Release();
                return;
            }
            direction = distance > 0.25f ? -flat / distance : Vector2.Zero;
        }
        else
        {
            var safe = t.Radius + SafetyMargin;
            if (distance >= safe)
            {
                _input!.Release();
                return;
            }
            direction = distance > 0.01f ? flat / distance : new Vector2(t.Flee >= 0f ? 1f : -1f, 0f);
            // Slide sideways along the own half rather than into the back wall.
            direction = Vector2.Normalize(direction + new Vector2(t.Flee, position.Z < -6f ? 0.6f : -0.2f));
        }
        if (direction == Vector2.Zero)
        {
            _input!.Release();
            return;
        }
        Move(ToScreenDirection(direction));
    }

    private void Move(Vector2 screenDirection)
    {
        var input = _input!;
        if (!input.IsDown)
        {
            _fingerBase = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
            input.Press(_fingerBase);
            return;
        }
        input.MoveTo(_fingerBase + screenDirection * StickPixels);
    }

    private void DragThroughHint()
    {
        var input = _input!;
        _dragFrames++;
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        if (_dragFrames == 1)
            input.Press(start);
        else if (_dragFrames < 12)
            input.MoveTo(start + new Vector2(12f * _dragFrames, 0f));
        else
        {
            input.Release();
            _dragFrames = 0;
        }
    }

    private void ConfirmGameOver(SceneObject panel)
    {
        var input = _input!;
        if (input.IsDown)
        {
            input.Release();
            return;
        }
        if (_tapCooldown > 0f)
            return;
        // Filled again each time: the panel's buttons come and go as it animates.
        _panelButtons.Clear();
        panel.GetComponentsInChildren(_panelButtons);
        foreach (var button in _panelButtons)
        {
            if (!button.IsInteractable())
                continue;
            var rect = button.SceneObject.GetComponent<Engine.Ui.Layout.RectTransform>();
            if (rect is null)
                continue;
            input.Press(rect.ScreenBounds.Center);
            _tapCooldown = 0.5f;
            break;
        }
        _panelButtons.Clear();
    }

    private Vector2 ToScreenDirection(Vector2 groundDirection)
    {
        // The touch input turns a finger offset into a ground direction by the camera's yaw; undo that turn.
        var yaw = Camera.Main is { } camera ? Engine.Mathematics.Rotations.ToEuler(camera.Node.Rotation).Y : 0f;
        var radians = yaw * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        return new Vector2(groundDirection.X * cos - groundDirection.Y * sin, groundDirection.X * sin + groundDirection.Y * cos);
    }

    private static SceneNode? Player() => InGameController.Instance?.CurrentLevel?.MatchController?.Player?.SceneObject.Node;

    private static float PlayerSpeed() =>
        Player()?.SceneObject.GetComponent<Engine.Navigation.NavAgent>()?.Speed ?? 3.5f;

    private static Engine.Platform.ScreenInfo Screen => Engine.Hosting.EngineHost.Current.Screen;

    private readonly record struct Incoming(Vector3 Point, double LandsAt, float Radius, bool Catch, float Flee);
}
