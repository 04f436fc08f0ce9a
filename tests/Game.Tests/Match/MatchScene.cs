/*
 * Builds a playable match in code for the tests: a headless host, a field of boxes and points, a
 * ball template, touch input and a MatchController. The constructor resets static state, opens
 * fresh preferences, registers templates, then assembles the scene and attaches recorders for
 * winners, turn starts and turn ends. A test next calls either Start, which lets the match run its
 * own turns, or Populate, which fills the teams and leaves turns to the test, and moves time with
 * RunUntil. Dispose undoes it all, static state included, so one scene should be alive at a time.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Preferences;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Templates;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Game.Balls;
using Game.Characters;
using Game.Content.Characters;
using Game.Flow;
using Game.Match;
using Kestrel.Runtime;
using Kestrel.Stats;

namespace Game.Tests.Match;

/// <summary>
/// A small real field for matches: ground and walls with colliders, a walkable area, spawn and target points on
/// both halves, a bomb template in the "Balls" folder, the ball supply, the explosion controller, the touch input
/// and a match controller wired to the shipped character template. Headless, manual clock, seeded random source.
/// </summary>
internal sealed class MatchScene : IDisposable
{
    /// <summary>
    /// The step for each frame the scene runs; tests use it as the tolerance for events that can
    /// fall up to a frame late.
    /// </summary>
    public const double Frame = 1.0 / 60;
    public const string BallPath = "Balls/TestBomb";

    /// <summary>
    /// A new directory per scene, so preferences saved by one test can't reach another; Dispose
    /// deletes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("match-scene-").FullName;

    public MatchScene(int playerLevel = 1, int seed = 7)
    {
        // Comes first, so that state left by an earlier test is gone before anything below
        // registers or subscribes.
        ResetStatics();
        Prefs.Open(Path.Combine(_folder, "prefs.db"));
        PlayerStats.Initialize(PlayerData.Stats);
        // Set after PlayerStats.Initialize and before the match is initialised. The level decides
        // the opposition: levels 1, 2 and 3 give that many bots, and level 4 gives one again.
        PlayerData.Instance.PlayerLevel = playerLevel;
        GameRandom.Seed(seed);
        CharacterTemplates.Register();
        Resources.Register(BallPath, new BuilderTemplate("TestBomb", BuildBall));
        Host.Input.Source = Script;
        // A portrait screen whose centre is (540, 960), the point where ReactingPlayer presses.
        Host.Screen.SetSize(1080, 1920);

        Field = BuildField();
        new SceneObject("Balls").AddComponent<BallSpawner>();
        new SceneObject("Explosions").AddComponent<ExplosionController>();
        Input = new SceneObject("Input").AddComponent<InputController>();
        Host.AddSystem(new UiEventSystem());
        Input.SetTouchSurface(UiObjects.Create<TouchSurface>("Touch", UiObjects.CreateCanvas("Touch").RectTransform));

        var level = new SceneObject("Level");
        Match = level.AddComponent<MatchController>();
        // The field and the character template must be in place before Start or Populate, since
        // both initialise the match and then spawn from them.
        Match.GameField = Field;
        Match.CharacterTemplate = Resources.Load(CharacterTemplates.CharacterPath);
        // Two frames pass before the recorders are attached, so the lists hold just what happens
        // afterwards.
        Host.RunFrames(2, Frame);

        // These are static events, so the handlers outlive the match object unless ResetStatics
        // runs at the end. Start times and end times use the same clock and can be subtracted from
        // each other.
        MatchController.MatchEnded += winner => Winners.Add(winner);
        MatchController.TurnStarted += team => Turns.Add((team, Host.Time.RealtimeSinceStartup));
        MatchController.TurnEnded += team => TurnEnds.Add((team, Host.Time.RealtimeSinceStartup));
    }

    /// <summary>
    /// Created by its initialiser, so the host exists before the constructor body makes the first
    /// SceneObject.
    /// </summary>
    public EngineHost Host { get; } = new();

    public ScriptedInput Script { get; } = new();

    public GameFieldBehaviour Field { get; }

    public MatchController Match { get; }

    public InputController Input { get; }

    public List<TeamController> Winners { get; } = new();

    public List<(Team Team, double Time)> Turns { get; } = new();

    public List<(Team Team, double Time)> TurnEnds { get; } = new();

    /// <summary>Initializes the match and starts matchmaking; runs until the first turn has begun.</summary>
    public void Start()
    {
        Match.Initialize();
        Match.StartMatchmaking();
        // Waits on the list that the TurnStarted handler fills. Ten simulated seconds without a
        // turn throw here, so the failure shows up as a broken setup and not as a puzzling
        // assertion later.
        if (!Host.RunUntil(() => Turns.Count > 0, 10.0, Frame))
            throw new InvalidOperationException("The first turn never began.");
    }

    /// <summary>Makes both teams and spawns them, but starts no turn: the test drives the turns itself.</summary>
    public void Populate()
    {
        Match.Initialize();
        // Both teams fill during the same frames and each adds one when done, so a count of 2
        // means that neither is still spawning.
        var ready = 0;
        Match.HomeTeam!.Populate(Match.CharacterTemplate!, Match.Node, MatchController.DelayBetweenSpawns, () => ready++);
        Match.AwayTeam!.Populate(Match.CharacterTemplate!, Match.Node, MatchController.DelayBetweenSpawns, () => ready++);
        if (!RunUntil(() => ready == 2, 5.0))
            throw new InvalidOperationException("The teams never filled.");
        // Called once both teams have reported ready, so each team is initialised with all its
        // members present.
        Match.AwayTeam.Initialize();
        Match.HomeTeam.Initialize();
    }

    /// <summary>A ball from the supply, as the match would hand it out.</summary>
    public BallBaseBehaviour Ball() => BallSpawner.Instance!.GetBall(BallType.Bomb)
        ?? throw new InvalidOperationException("The supply has no bomb.");

    /// <summary>A predicted landing on the ground at <paramref name="point"/>.</summary>
    public TrajectoryHit GroundHit(Vector3 point)
    {
        // Takes the real ground collider, so code that asks what was hit sees the same object a
        // raycast would return.
        var ground = Field.GroundRenderers[0].GetComponent<BoxCollider>();
        // A ball coming straight down onto a flat surface: the normal points up and the direction
        // of travel is its opposite.
        return new TrajectoryHit(new RaycastHit(point, Vector3.UnitY, 1f, ground, PhysicsLayers.Ground), -Vector3.UnitY);
    }

    /// <summary>
    /// Steps whole frames until the condition holds or the simulated seconds run out, and returns
    /// whether it held. A condition that is constantly false simply lets the time pass.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, seconds, Frame);

    public void Dispose()
    {
        // The match goes before the host it lives in, and the statics are reset once both are
        // gone. Preferences are closed before the folder is deleted, because an open database file
        // can block the deletion on some systems.
        Match.Dispose();
        Host.Dispose();
        ResetStatics();
        Prefs.Close();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Runs at both ends of a scene's life: at the start against leftovers from other tests, at the
    /// end so that this scene's handlers and singletons don't leak. A class that gains static state
    /// used in matches needs a line here.
    /// </summary>
    private static void ResetStatics()
    {
        CoroutineController.ResetForTests();
        PlayerStats.ResetForTests();
        PlayerData.ResetForTests();
        MatchController.ResetForTests();
        TeamController.ResetForTests();
        ShootingController.ResetForTests();
        PlayerController.ResetForTests();
        InputController.ResetForTests();
        RagdollHelper.ResetForTests();
        SingletonBehaviour<BallSpawner>.ResetForTests();
        SingletonBehaviour<ExplosionController>.ResetForTests();
        GameHelper.ResetForTests();
    }

    /// <summary>A field 14 wide and 24 long: the home half at z &lt; 0, walls along both sides and both ends.</summary>
    private static GameFieldBehaviour BuildField()
    {
        var root = new SceneObject("Field");
        var field = root.AddComponent<GameFieldBehaviour>();
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the spawn and
        // target points stand. It reaches x = ±7 and z = ±12.
        var ground = Box(root, "Ground", PhysicsLayers.Ground, new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 24f));
        field.GroundRenderers.Add(ground);
        // Centred at 7.5 and 1 thick, each side wall has its inner face at x = ±7, flush with the
        // ground's edge.
        field.WallRenderers.Add(Box(root, "WallLeft", PhysicsLayers.Wall, new Vector3(-7.5f, 1.5f, 0f), new Vector3(1f, 3f, 24f)));
        field.WallRenderers.Add(Box(root, "WallRight", PhysicsLayers.Wall, new Vector3(7.5f, 1.5f, 0f), new Vector3(1f, 3f, 24f)));
        // The end walls are 16 wide, from -8 to 8, so they also cover the ends of the side walls
        // and leave no gap at the corners.
        field.WallRenderers.Add(Box(root, "WallHome", PhysicsLayers.Wall, new Vector3(0f, 1.5f, -12.5f), new Vector3(16f, 3f, 1f)));
        field.WallRenderers.Add(Box(root, "WallAway", PhysicsLayers.Wall, new Vector3(0f, 1.5f, 12.5f), new Vector3(16f, 3f, 1f)));
        field.MaterialPairs.Add(new MaterialPair(new Material("Wall", new Color(0.8f, 0.8f, 0.85f)), new Material("Ground", new Color(0.3f, 0.6f, 0.35f))));
        // The walkable rectangle stops 0.6 short of each wall (7 - 6.4 and 12 - 11.4), so a
        // character's centre keeps clear of them.
        root.AddComponent<NavSurface>().Area = new NavArea().AddRectangle(new Vector2(-6.4f, -11.4f), new Vector2(6.4f, 11.4f));

        var home = Quaternion.Identity;
        // Half a turn about the vertical, so the two teams' points face opposite ways.
        var away = Rotations.AngleAxis(180f, Vector3.UnitY);
        // The order matters, since members take spawn points by index: the first stands in the
        // middle at distance 5 from the halfway line, the next two at the sides at distance 7. A
        // team of one therefore starts in the centre.
        foreach (var x in new[] { 0f, -3.5f, 3.5f })
        {
            field.HomeSpawnPoints.Add(Point(root, "HomeSpawn", new Vector3(x, 0f, x == 0f ? -5f : -7f), home));
            field.AwaySpawnPoints.Add(Point(root, "AwaySpawn", new Vector3(x, 0f, x == 0f ? 5f : 7f), away));
        }
        // Written for the away half and mirrored to the home half by negating z. The first three
        // coincide with the spawn points, so a full team of three leaves the two at 9.5 free; the
        // test with catching off relies on that count.
        foreach (var (x, z) in new[] { (0f, 5f), (-3.5f, 7f), (3.5f, 7f), (-2f, 9.5f), (2f, 9.5f) })
        {
            field.homeTeamTargetPoints.Add(Point(root, "HomeTarget", new Vector3(x, 0f, -z), home));
            field.awayTeamTargetPoints.Add(Point(root, "AwayTarget", new Vector3(x, 0f, z), away));
        }
        return field;
    }

    /// <summary>
    /// Returns the renderer because the field keeps lists of renderers; GroundHit gets back to the
    /// collider through it. The size goes to the collider, and the node's scale stays one so that
    /// it isn't multiplied in.
    /// </summary>
    private static MeshRenderer Box(SceneObject parent, string name, int layer, Vector3 position, Vector3 size)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Node.SetParent(parent.Node, worldPositionStays: false);
        box.Node.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        var renderer = box.AddComponent<MeshRenderer>();
        box.Node.LocalScale = Vector3.One;
        return renderer;
    }

    /// <summary>
    /// The parent is set first and the pose afterwards, so the given position and rotation are the
    /// final ones.
    /// </summary>
    private static SceneNode Point(SceneObject parent, string name, Vector3 position, Quaternion rotation)
    {
        var point = new SceneObject(name);
        point.Node.SetParent(parent.Node, worldPositionStays: false);
        point.Node.SetPositionAndRotation(position, rotation);
        return point.Node;
    }

    /// <summary>A bomb: a kinematic body with a trigger sphere on the ball layer that explodes on the ground.</summary>
    private static SceneObject BuildBall()
    {
        // The method is handed to the BuilderTemplate as a delegate, so the ball is built when the
        // template asks for it and not at registration.
        var ball = new SceneObject("TestBomb") { Layer = PhysicsLayers.Ball };
        var body = ball.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 1f;
        var trigger = ball.AddComponent<SphereCollider>();
        trigger.Radius = 0.25f;
        trigger.IsTrigger = true;
        var mesh = new SceneObject("Mesh");
        mesh.Node.SetParent(ball.Node, worldPositionStays: false);
        var behaviour = ball.AddComponent<BallBehaviour>();
        // The radius repeats the trigger's 0.25, and the two should be changed together. The masks
        // are ground first, then walls.
        behaviour.Configure(BallType.Bomb, 0.25f, mesh, PhysicsLayers.Mask(PhysicsLayers.Ground), PhysicsLayers.Mask(PhysicsLayers.Wall), null);
        behaviour.ConfigureExplosion(3f, 8f);
        return ball;
    }
}
