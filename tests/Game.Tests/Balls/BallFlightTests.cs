/*
 * Flies balls with ThrowRoutine in a BallScene and checks where they end, what the segment
 * callback reports and which particles show. Fly runs one segment, FlySegments chains several
 * until one reports false; both return a result list at once that fills while the host runs, so it
 * is read only afterwards. A ball must be initialized to be in play, otherwise the flight ends
 * without a callback.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Physics;
using Game.Balls;

namespace Game.Tests.Balls;

[Collection(StaticStateCollection.Name)]
public sealed class BallFlightTests : IDisposable
{
    private readonly BallScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static ParticleEffect Effect(BallBaseBehaviour ball, BallParticle kind) => ball.ParticleBehaviour!.Particles[kind];

    /// <summary>Starts one flight segment; the returned list receives the callback's value once it came.</summary>
    private static List<bool> Fly(BallBaseBehaviour ball, Vector3[] path, float duration)
    {
        var results = new List<bool>();
        ball.StartRoutine(ball.ThrowRoutine(path, duration, results.Add));
        return results;
    }

    /// <summary>Flies one-point segments in turn, as a throw does: each bounce is the end of a segment.</summary>
    private static List<bool> FlySegments(BallBaseBehaviour ball, float secondsEach, params Vector3[] ends)
    {
        var results = new List<bool>();
        ball.StartRoutine(Segments());
        return results;

        System.Collections.IEnumerator Segments()
        {
            foreach (var end in ends)
            {
                // Waits for the nested segment; its callback must have added a result by the time
                // this resumes, or the check below would read an old or missing entry.
                yield return ball.ThrowRoutine([end], secondsEach, results.Add);
                if (!results[^1])
                    yield break;
            }
        }
    }

    [Fact]
    public void FlyingBallTouchingAWall_PlaysHitAndFliesOn()
    {
        _scene.WallAtX(5f);
        var ball = _scene.Ball(new Vector3(3f, 1f, -2f));
        ball.Initialize();
        _scene.Host.RunFrames(2, BallScene.Frame);

        // With a radius of 0.3 the ball just reaches the wall face at x = 5 when its centre is at
        // 4.7; two segments of 0.13 s are over within the 0.4 s run.
        var results = FlySegments(ball, 0.13f, new Vector3(4.7f, 1f, 0f), new Vector3(3f, 1f, 2f));
        _scene.Host.RunFor(0.4, BallScene.Frame);

        Assert.Equal([true, true], results);
        Assert.True(Effect(ball, BallParticle.Hit).ParticleCount > 0);
        // Finishing the last segment leaves the ball flying, since it has neither touched the
        // ground nor been caught.
        Assert.True(ball.IsFlying);
        Assert.False(ball.IsGrounded);
        Assert.Equal(new Vector3(3f, 1f, 2f), ball.Node.Position);
    }

    [Fact]
    public void ColliderOnAGroundAndAWallLayer_ExplodesTheBallAndPlaysNoHit()
    {
        _scene.Explosions();
        _scene.WallAtX(5f);
        // The wall's layer is in both masks, and the ground role must win: the ball explodes on
        // touch instead of bouncing.
        var ball = _scene.Ball(new Vector3(3f, 1f, -2f), groundLayers: ["Ground", "Wall"], wallLayers: ["Wall"]);
        var grounded = 0;
        var exploded = 0;
        ball.Grounded += _ => grounded++;
        ball.Exploded += () => exploded++;
        ball.Initialize();
        _scene.Host.RunFrames(2, BallScene.Frame);

        var results = FlySegments(ball, 0.13f, new Vector3(4.7f, 1f, 0f), new Vector3(3f, 1f, 2f));
        _scene.Host.RunFor(0.4, BallScene.Frame);

        Assert.Equal((1, 1), (grounded, exploded));
        // A single false: the first segment was cut short, so FlySegments never started the
        // second.
        Assert.Equal([false], results);
        Assert.Equal(0, Effect(ball, BallParticle.Hit).ParticleCount);
        Assert.True(Effect(ball, BallParticle.Explosion).ParticleCount > 0);
        Assert.False(ball.MeshParent!.ActiveSelf);
    }

    [Fact]
    public void BallCaughtInFlight_StopsWhereItIs_AndItsSegmentReportsFalse()
    {
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f));
        var caught = new List<BallBaseBehaviour>();
        ball.Caught += caught.Add;
        ball.Initialize();
        _scene.Host.RunFrames(1, BallScene.Frame);
        // Ten units in 1 s puts the ball near z = 3 when it is caught after 0.3 s, hence the 2 to
        // 4 range below.
        var results = Fly(ball, [new Vector3(0f, 2f, 10f)], 1f);
        _scene.Host.RunFor(0.3, BallScene.Frame);

        ball.OnCaught();
        var where = ball.Node.Position;
        _scene.Host.RunFor(0.5, BallScene.Frame);

        Assert.Equal([ball], caught);
        Assert.Equal([false], results);
        Assert.False(ball.IsFlying);
        Assert.False(ball.IsGrounded);
        Assert.Equal(where, ball.Node.Position);
        Assert.InRange(where.Z, 2f, 4f);
        Assert.False(Effect(ball, BallParticle.Trail).SceneObject.ActiveSelf);
    }

    [Fact]
    public void FlightOfABallOutOfPlay_EndsAtOnceWithoutCallingBack()
    {
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f));

        // Initialize has not been called, so the ball is out of play and its routine ends without
        // moving it or adding a result.
        var results = Fly(ball, [new Vector3(0f, 2f, 10f)], 0.5f);
        _scene.Host.RunFor(1, BallScene.Frame);

        Assert.Empty(results);
        Assert.False(ball.IsFlying);
        Assert.Equal(new Vector3(0f, 2f, 0f), ball.Node.Position);
    }

    [Fact]
    public void BallWithoutATrail_FliesItsSegmentAllTheSame()
    {
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f), withTrail: false);
        ball.Initialize();

        var results = Fly(ball, [new Vector3(0f, 2f, 3f), new Vector3(0f, 3f, 6f)], 0.3f);
        _scene.Host.RunFor(0.5, BallScene.Frame);

        // The path has two points but is one segment, so the callback reports once.
        Assert.Equal([true], results);
        Assert.False(ball.ParticleBehaviour!.Particles.ContainsKey(BallParticle.Trail));
        Assert.Equal(new Vector3(0f, 3f, 6f), ball.Node.Position);
    }

    [Fact]
    public void TrailPlays_ForTheWholeFlight()
    {
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f));
        ball.Initialize();
        var trail = Effect(ball, BallParticle.Trail);
        Assert.False(trail.SceneObject.ActiveSelf);

        Fly(ball, [new Vector3(0f, 2f, 6f)], 0.5f);
        // Stops at 0.3 s of a 0.5 s flight, while the trail should still be emitting.
        _scene.Host.RunFor(0.3, BallScene.Frame);

        Assert.True(trail.SceneObject.ActiveSelf);
        Assert.True(trail.IsEmitting);
    }
}
