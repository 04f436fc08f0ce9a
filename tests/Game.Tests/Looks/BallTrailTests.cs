/*
 * Flies balls through a BallScene and checks when the trail's scene object is active. FlySegments
 * strings several throws into one path, and the scene's host is then stepped frame by frame,
 * because routines advance only as frames run. One test follows a path down to the ground, and the
 * other disposes the ball in mid-flight.
 */
using System.Numerics;
using Engine.Effects;
using Game.Balls;
using Game.Tests.Balls;

namespace Game.Tests.Looks;

/// <summary>The trail is drawn for a flight only: never for a ball in a hand, at rest or gone off in an explosion.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BallTrailTests : IDisposable
{
    private readonly BallScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static ParticleEffect Trail(BallBaseBehaviour ball) => ball.ParticleBehaviour!.Particles[BallParticle.Trail];

    /// <summary>
    /// Runs the throws as one routine on the ball: a segment starts only after the one before it
    /// has finished and reported true through its callback. A false report ends the path, so a ball
    /// stopped early is not thrown on towards the remaining points.
    /// </summary>
    private static void FlySegments(BallBaseBehaviour ball, float secondsEach, params Vector3[] ends)
    {
        ball.StartRoutine(Segments());

        System.Collections.IEnumerator Segments()
        {
            var goOn = false;
            foreach (var end in ends)
            {
                yield return ball.ThrowRoutine([end], secondsEach, flown => goOn = flown);
                if (!goOn)
                    yield break;
            }
        }
    }

    [Fact]
    public void TrailStaysOnFromSegmentToSegment_AndStopsWhenTheBallLands()
    {
        _scene.Explosions();
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f));
        ball.Initialize();
        _scene.Host.RunFrames(2, BallScene.Frame);

        FlySegments(ball, 0.2f, new Vector3(0f, 2.5f, 2f), new Vector3(0f, 2f, 4f), new Vector3(0f, -0.5f, 6f));
        var onThroughout = true;
        _scene.Host.RunUntil(() =>
        {
            // Frames without flight pass by themselves. A single flying frame with the trail off
            // clears the flag for good, so a flicker between two segments is caught as well.
            onThroughout &= !ball.IsFlying || Trail(ball).SceneObject.ActiveSelf;
            return ball.IsGrounded;
        }, 2.0, BallScene.Frame);

        Assert.True(ball.IsGrounded);
        Assert.True(onThroughout);
        Assert.False(Trail(ball).SceneObject.ActiveSelf);
        _scene.Host.RunFor(0.5, BallScene.Frame);
        Assert.Equal(0, Trail(ball).ParticleCount);
    }

    [Fact]
    public void FlightCutShortOutOfPlay_LeavesNoTrailOnThePooledBall()
    {
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f));
        ball.Initialize();
        FlySegments(ball, 0.5f, new Vector3(0f, 2f, 6f));
        _scene.Host.RunFor(0.2, BallScene.Frame);
        // At 0.2 s of a 0.5 s flight the trail must be on, or the check after Dispose would prove
        // nothing.
        Assert.True(Trail(ball).SceneObject.ActiveSelf);

        ball.Dispose();
        _scene.Host.RunFor(0.2, BallScene.Frame);

        Assert.False(Trail(ball).SceneObject.ActiveSelf);
    }
}
