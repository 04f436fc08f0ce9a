using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Characters;
using Game.Content.Balls;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Tests.Balls;

/// <summary>
/// A headless host with a ground box (top face y = 0) and the ball statics reset: the ball template builder registered,
/// the scheduler, the singletons and the static events cleared.
/// </summary>
internal sealed class BallScene : IDisposable
{
    public const double Frame = 1.0 / 60;
    public const double Step = 0.02;

    public BallScene(bool ground = true)
    {
        ResetStatics();
        BallTemplateBuilder.Register();
        if (ground)
            Ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), PhysicsLayers.Ground);
    }

    public EngineHost Host { get; } = new();

    public PhysicsWorld World => Host.GetOrAddSystem<PhysicsWorld>();

    public BoxCollider? Ground { get; }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        sceneObject.Node.Position = position;
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wall 1 thick, 6 high and 40 long whose face toward the origin is the plane x = <paramref name="faceX"/>.</summary>
    public BoxCollider WallAtX(float faceX, int layer = PhysicsLayers.Wall) =>
        Box("Wall", new Vector3(faceX + MathF.Sign(faceX) * 0.5f, 3f, 0f), new Vector3(1f, 6f, 40f), layer);

    /// <summary>A ball built from plain data of the given radius and masks (no spawner behind it).</summary>
    public BallBehaviour Ball(Vector3 position, float radius = 0.3f, string[]? groundLayers = null, string[]? wallLayers = null,
        bool withTrail = true, BallType type = BallType.Bomb)
    {
        var data = new BallTemplateData
        {
            BallType = type.ToString(),
            Radius = radius,
            ExplosionRadius = 3f,
            ExplosionForce = 10f,
            GroundLayers = groundLayers ?? ["Ground"],
            WallLayers = wallLayers ?? ["Wall"],
        };
        data.Effects["Hit"] = new EffectData { Burst = 5, Duration = 0.2f };
        data.Effects["Explosion"] = new EffectData { Burst = 10, Duration = 0.2f };
        if (withTrail)
            data.Effects["Trail"] = new EffectData { Looping = true, Rate = 20f };
        var root = BallTemplateBuilder.Build("Ball_" + type, data);
        root.Node.Position = position;
        return root.GetComponent<BallBehaviour>()!;
    }

    /// <summary>A character on its own node: a capsule on the character layer and an initialized behaviour.</summary>
    public CharacterBehaviour Character(string name, Vector3 position, Team team, int health = 50)
    {
        var sceneObject = new SceneObject(name) { Layer = PhysicsLayers.Character };
        sceneObject.Node.Position = position;
        var capsule = sceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        var character = sceneObject.AddComponent<CharacterBehaviour>();
        character.Initialize(team, health, null);
        return character;
    }

    public ExplosionController Explosions() => new SceneObject("Explosions").AddComponent<ExplosionController>();

    /// <summary>A ball spawner loading whatever the "Balls" folder holds now.</summary>
    public BallSpawner Spawner()
    {
        var spawner = new SceneObject("BallSpawner").AddComponent<BallSpawner>();
        Host.RunFrames(1, Frame);
        return spawner;
    }

    /// <summary>A shooting controller with a visualizer of a line, a landing marker and 10 bounce markers.</summary>
    public ShootingController Shooter(CharacterBehaviour character, LayerMask hitLayer, LayerMask targetLayer)
    {
        var visualizerObject = new SceneObject("Visualizer");
        visualizerObject.Node.SetParent(character.Node, worldPositionStays: false);
        var lineObject = new SceneObject("Line");
        lineObject.AddComponent<Engine.Effects.LineRenderer>();
        var line = lineObject.AddComponent<LineBehaviour>();
        var target = new SceneObject("Target").AddComponent<TargetIndicatorElement>();
        var markers = new TargetIndicatorElement[10];
        for (var i = 0; i < markers.Length; i++)
            markers[i] = new SceneObject("Bounce" + i).AddComponent<TargetIndicatorElement>();
        var visualizer = visualizerObject.AddComponent<TrajectoryVisualizer>();
        visualizer.Configure(new ColorGradient(Color.White, Color.Yellow), line, target, markers);
        var shooter = character.SceneObject.AddComponent<ShootingController>();
        shooter.Configure(hitLayer, targetLayer, visualizer);
        shooter.Initialize(character);
        return shooter;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        Resources.ResetForTests();
        CoroutineController.ResetForTests();
        ShootingController.ResetForTests();
        ConfettiBehaviour.ResetForTests();
        BallSpawner.ResetForTests();
        ExplosionController.ResetForTests();
        RagdollHelper.ResetForTests();
        Game.Flow.LevelBehaviour.ResetForTests();
    }
}
