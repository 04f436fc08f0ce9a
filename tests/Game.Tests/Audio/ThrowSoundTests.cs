/*
 * Throws a ball through ShootingController in a small physics scene and checks the sounds counted
 * for the throw, its wall bounces and the explosion. The constructor builds wall, thrower, shooter
 * and effects; the test then activates the ball, aims, sets the force and lets frames run before
 * it reads Trajectories, shoots and waits for the ball to land.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Game.Audio;
using Game.Balls;
using Game.Match;
using Game.Tests.Balls;

namespace Game.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class ThrowSoundTests : IDisposable
{
    private readonly BallScene _scene = new();
    private readonly ShootingController _shooter;
    private readonly BallBehaviour _ball;
    private readonly GameSoundEffects _effects;

    public ThrowSoundTests()
    {
        _scene.Explosions();
        // The far wall's face toward the thrower is the plane z = 8.
        _scene.Box("FarWall", new Vector3(0f, 3f, 8.5f), new Vector3(40f, 6f, 1f), PhysicsLayers.Wall);
        var thrower = _scene.Character("Thrower", Vector3.Zero, Team.Home);
        _shooter = _scene.Shooter(thrower, PhysicsLayers.Mask(PhysicsLayers.Ground, PhysicsLayers.Wall), PhysicsLayers.Mask(PhysicsLayers.Ground));
        _ball = _scene.Ball(new Vector3(0f, -5f, 0f));
        var mixer = new AudioMixer(GameSoundSet.Build());
        mixer.Connect(new OfflineAudioOutput());
        _effects = new SceneObject("Sound").AddComponent<GameSoundEffects>();
        _effects.Initialize(mixer);
        _scene.Host.RunFrames(2, BallScene.Frame);
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0f, 0.15f, 1f, 1000f, 2)] // into the far wall, then down
    [InlineData(0f, 1f, 0.4f, 400f, 1)] // a short lob that lands before the wall
    public void AThrow_Whooshes_AndTicksOncePerWallItBouncesOff(float x, float y, float z, float force, int segments)
    {
        _shooter.Activate(_ball);
        _shooter.UpdateShootingDirection(Vector3.Normalize(new Vector3(x, y, z)));
        _shooter.UpdateShootingForce(force);
        _scene.Host.RunFrames(2, BallScene.Frame);
        Assert.Equal(segments, _shooter.Trajectories.Count);
        // The ball was parked at y = -5, below the ground, so it is moved to the start of the
        // predicted path before the shot.
        _ball.Node.Position = _shooter.Trajectories[0].Path[0];

        _shooter.Shot();
        Assert.True(_scene.Host.RunUntil(() => _ball.IsGrounded, 5.0, BallScene.Frame));
        _scene.Host.RunFrames(3, BallScene.Frame);

        Assert.Equal(1, _effects.PlayedCounts.GetValueOrDefault(SoundNames.Throw));
        // Each bounce ends a segment, so two segments mean one wall tick and one segment means
        // none.
        Assert.Equal(segments - 1, _effects.PlayedCounts.GetValueOrDefault(SoundNames.WallBounce));
        // BallScene gives its balls an explosion radius of 3, which falls in the medium range.
        Assert.Equal(1, _effects.PlayedCounts.GetValueOrDefault(SoundNames.ExplosionMedium));
    }
}
