/*
 * Exercises aiming and throwing from prediction to landing. The constructor sets up a thrower
 * facing a far wall, and AimAndPredict activates the ball, sets direction and force and runs
 * frames until the shooter's Trajectories hold one segment for each stretch between hits. The
 * visualizer draws those same segments and their markers, and Shot sends the ball along them at 30
 * units per second, so most tests compare drawing, flight and prediction with each other.
 * Direction, force and activation must come before the frames that predict, and a test that checks
 * the flight path first moves the ball to the start of the path.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Physics;
using Game.Balls;
using Game.Characters;
using Game.Match;

namespace Game.Tests.Balls;

[Collection(StaticStateCollection.Name)]
public sealed class ShootingControllerTests : IDisposable
{
    /// <summary>
    /// Prediction reacts to ground and walls, but only ground counts as a target. That is why a
    /// wall hit leads to another segment and a ground hit gives the shooting target.
    /// </summary>
    private static readonly LayerMask HitLayers = PhysicsLayers.Mask(PhysicsLayers.Ground, PhysicsLayers.Wall);
    private static readonly LayerMask TargetLayers = PhysicsLayers.Mask(PhysicsLayers.Ground);
    private readonly BallScene _scene = new();
    private readonly CharacterBehaviour _thrower;
    private readonly ShootingController _shooter;
    private readonly BallBehaviour _ball;

    public ShootingControllerTests()
    {
        // The explosion controller is set up before any ball can land, as a landing sets off an
        // explosion.
        _scene.Explosions();
        // The far wall's face toward the thrower is the plane z = 8.
        _scene.Box("FarWall", new Vector3(0f, 3f, 8.5f), new Vector3(40f, 6f, 1f), PhysicsLayers.Wall);
        _thrower = _scene.Character("Thrower", Vector3.Zero, Team.Home);
        _shooter = _scene.Shooter(_thrower, HitLayers, TargetLayers);
        // The ball waits below the ground, away from the thrower and the predicted paths.
        _ball = _scene.Ball(new Vector3(0f, -5f, 0f));
        _scene.Host.RunFrames(2, BallScene.Frame);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Activates the ball, aims and lets one physics step predict.</summary>
    private void AimAndPredict(Vector3 direction, float force = 1000f)
    {
        _shooter.Activate(_ball);
        // Normalising here lets tests write simple direction vectors while the force alone sets
        // the strength of the throw.
        _shooter.UpdateShootingDirection(Vector3.Normalize(direction));
        _shooter.UpdateShootingForce(force);
        _scene.Host.RunFrames(2, BallScene.Frame);
    }

    /// <summary>
    /// Returns a copy, so a list taken earlier can be compared after the line has been filled
    /// again.
    /// </summary>
    private List<Vector3> DrawnLine() => _shooter.TrajectoryVisualizer!.Line!.Line!.Positions.ToList();

    [Fact]
    public void Prediction_StartsAboveTheCharacter_SlightlyRightAndInFront()
    {
        AimAndPredict(new Vector3(0f, 1f, 1f));

        // The thrower stands at the origin, so these coordinates are the start offset itself.
        Assert.Equal(new Vector3(0.55f, 2.6f, 0.15f), _shooter.TrajectoryStartPosition);
        Assert.Equal(_shooter.TrajectoryStartPosition, _shooter.Trajectories[0].Path[0]);
    }

    [Fact]
    public void Prediction_IntoTheWallThenOntoTheGround_TargetsTheGround()
    {
        // A shallow aim reaches the wall before it falls to the ground, which gives exactly two
        // segments.
        AimAndPredict(new Vector3(0f, 0.15f, 1f));

        Assert.Equal(2, _shooter.Trajectories.Count);
        Assert.Equal(PhysicsLayers.Wall, _shooter.Trajectories[0].Hit.layer);
        Assert.Equal(PhysicsLayers.Ground, _shooter.ShootingTarget.layer);
        Assert.Equal(_shooter.Trajectories[1].Hit, _shooter.ShootingTarget);
    }

    [Fact]
    public void Prediction_ThatReachesNoTarget_LeavesTheTargetInvalid()
    {
        // Aimed straight up with three times the usual force, the path has not come back to the
        // ground when the prediction ends.
        AimAndPredict(new Vector3(0f, 1f, 0f), force: 3000f);
        _scene.Host.RunFrames(2, BallScene.Frame);

        Assert.False(_shooter.ShootingTarget.isValid);
    }

    [Fact]
    public void Shot_RaisesBallThrown_WithTheTargetAndTheFlightTimeAtThirtyUnitsPerSecond()
    {
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        var thrown = new List<(BallBaseBehaviour Ball, TrajectoryHit Target, float Duration)>();
        ShootingController.BallThrown += (b, t, d) => thrown.Add((b, t, d));

        _shooter.Shot();

        var total = _shooter.Trajectories.Sum(t => t.Lenght);
        var (ball, target, duration) = Assert.Single(thrown);
        Assert.Same(_ball, ball);
        Assert.Equal(_shooter.ShootingTarget, target);
        // The flight time is the length of all segments divided by the speed: 15 units would take
        // 0.5 s.
        Assert.Equal(total / 30f, duration, 1e-5f);
        Assert.False(_shooter.IsActive);
    }

    [Fact]
    public void Line_FollowsEveryNewPrediction_AndIsFilledAgainAfterTheVisualizerIsReset()
    {
        // The line is filled only when the paths changed: a missed change would leave the old path on screen.
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        var first = _shooter.Trajectories.SelectMany(t => t.Path).ToList();
        Assert.Equal(first, DrawnLine());

        _shooter.UpdateShootingDirection(Vector3.Normalize(new Vector3(0.3f, 0.6f, 1f)));
        _scene.Host.RunFrames(3, BallScene.Frame);
        var second = _shooter.Trajectories.SelectMany(t => t.Path).ToList();
        // Guards the next check: if both aims gave the same path, a line that was never refilled
        // would pass it.
        Assert.NotEqual(first, second);
        Assert.Equal(second, DrawnLine());

        var visualizer = _shooter.TrajectoryVisualizer!;
        visualizer.Dispose();
        Assert.Empty(DrawnLine());
        // The predicted paths are the same as before the reset, so the visualizer must also forget
        // what it last drew; otherwise it would see no change and leave the line empty.
        visualizer.Initialize(_shooter);
        _scene.Host.RunFrames(1, BallScene.Frame);
        Assert.Equal(_shooter.Trajectories.SelectMany(t => t.Path), DrawnLine());
    }

    [Fact]
    public void ThrownBall_FliesThePolylineTheVisualizerDrew_PointForPointAcrossTheWallBounce()
    {
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        _shooter.TrajectoryVisualizer!.ShowPath();
        _scene.Host.RunFrames(1, BallScene.Frame);
        var drawn = DrawnLine();
        // The list is copied before the shot, so the later checks do not depend on what the
        // shooter does with its own.
        var segments = _shooter.Trajectories.ToList();
        Assert.Equal(segments.SelectMany(t => t.Path), drawn);
        var bounce = segments[0].LastPoint;
        // Without this the flight would begin at the waiting place below the ground, off the drawn
        // line.
        _ball.Node.Position = drawn[0];
        var flown = new List<Vector3>();

        _shooter.Shot();
        // The stop condition also records the ball's position at each check, and the last entry is
        // where it landed.
        Assert.True(_scene.Host.RunUntil(() =>
        {
            flown.Add(_ball.Node.Position);
            return _ball.IsGrounded;
        }, 3.0, BallScene.Frame));

        var previousAlong = 0f;
        foreach (var position in flown)
        {
            var (distance, along) = Polyline.Nearest(drawn, position);
            Assert.True(distance < 1e-3f, $"{position} is {distance} off the drawn line");
            // Being near the line is not enough: the distance covered along it must not shrink,
            // apart from a small rounding margin.
            Assert.True(along >= previousAlong - 1e-3f, "the ball never goes back along the line");
            previousAlong = along;
        }
        // One recorded position must be the bounce point itself. A flight that stepped over the
        // corner between two frames would skip it.
        Assert.Contains(flown, p => Vector3.Distance(p, bounce) < 1e-4f);
        Assert.Equal(drawn[^1], _ball.Node.Position);
        Assert.True(_ball.ParticleBehaviour!.Particles[BallParticle.Hit].ParticleCount > 0, "the wall hit played at the bounce");
        Assert.False(_shooter.TrajectoryVisualizer.Line!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BallCaughtDuringTheSecondSegment_StopsAtOnce_AndTheThrowersMarkersHide()
    {
        // The side walls' inner faces are at x = -3 and x = 3, so a throw to the right bounces
        // between them and yields several segments.
        _scene.Box("Left", new Vector3(-3.5f, 3f, 0f), new Vector3(1f, 6f, 40f), PhysicsLayers.Wall);
        _scene.Box("Right", new Vector3(3.5f, 3f, 0f), new Vector3(1f, 6f, 40f), PhysicsLayers.Wall);
        AimAndPredict(new Vector3(1f, 0.3f, 0.6f));
        var segments = _shooter.Trajectories.ToList();
        // Makes a wrong set-up fail here with the count, not later with a misleading message about
        // the catch.
        Assert.True(segments.Count >= 3, $"the set-up needs three segments, not {segments.Count}");
        var visualizer = _shooter.TrajectoryVisualizer!;
        visualizer.ShowPath();
        visualizer.ShowTargetIndicator();
        _ball.Node.Position = segments[0].Path[0];
        // Time to the middle of the second segment at 30 units per second: lengths of 4 and 6 give
        // (4 + 3) / 30, about 0.23 s.
        var halfwayThroughTheSecond = (segments[0].Lenght + segments[1].Lenght / 2f) / 30f;

        _shooter.Shot();
        _scene.Host.RunFor(halfwayThroughTheSecond, BallScene.Frame);
        _ball.OnCaught();
        var caughtAt = _ball.Node.Position;
        _scene.Host.RunFor(1.0, BallScene.Frame);

        // One second would have been enough to move on along the path, so an unchanged position
        // shows that the flight really stopped.
        Assert.Equal(caughtAt, _ball.Node.Position);
        // Confirms that the timing above worked and the catch did not fall on another segment.
        Assert.True(Polyline.Nearest(segments[1].Path, caughtAt).Distance < 1e-3f, "caught on the second segment");
        Assert.False(_ball.IsFlying);
        Assert.False(visualizer.Line!.SceneObject.ActiveSelf);
        Assert.False(visualizer.TargetIndicator!.IsActive);
        Assert.All(visualizer.HitIndicators, m => Assert.False(m.IsActive));
    }

    [Fact]
    public void Markers_ShowTheBounceButNotTheLanding_AndFollowTheTarget()
    {
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        var visualizer = _shooter.TrajectoryVisualizer!;
        visualizer.ShowTargetIndicator();
        _scene.Host.RunFrames(1, BallScene.Frame);

        var wallHit = _shooter.Trajectories[0].Hit;
        var target = _shooter.ShootingTarget;
        Assert.True(visualizer.HitIndicators[0].IsActive);
        // The path has two hits, yet only the bounce gets a hit marker; the landing is left to the
        // target indicator.
        Assert.All(visualizer.HitIndicators.Skip(1), m => Assert.False(m.IsActive));
        // The marker stands 0.4 off the surface along its normal: a point at z = 8 with normal (0,
        // 0, -1) puts it at z = 7.6.
        Assert.Equal(wallHit.point + 0.4f * wallHit.rayHit.Normal, visualizer.HitIndicators[0].Node.Position);
        Assert.Equal(new Vector3(target.point.X, 0.1f, target.point.Z), visualizer.TargetIndicator!.Node.Position);

        visualizer.HideHitIndicators();
        // The frame after hiding matters, because a per-frame update could switch the marker on
        // again.
        _scene.Host.RunFrames(1, BallScene.Frame);
        Assert.False(visualizer.HitIndicators[0].IsActive);
    }

    [Fact]
    public void Markers_UnderAMovingCharacter_StayOnTheirPoints_WhileThePathIsUnchanged()
    {
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        var visualizer = _shooter.TrajectoryVisualizer!;
        var marker = visualizer.TargetIndicator!.Node;
        // As a child of the thrower the marker is dragged along with every step, so it stays on
        // its point only if the visualizer sets its world position again although the path is
        // unchanged.
        marker.SetParent(_thrower.Node, worldPositionStays: true);
        // No more predictions: the paths and the target stay as they are while the character walks off.
        _shooter.Deactivate();
        _scene.Host.RunFrames(1, BallScene.Frame);
        var target = _shooter.ShootingTarget;
        var expected = new Vector3(target.point.X, 0.1f, target.point.Z);

        for (var step = 1; step <= 3; step++)
        {
            // Each step moves the thrower by about 0.56 units, far beyond the tolerance, so a
            // marker left uncorrected fails on the first one.
            _thrower.Node.Position += new Vector3(0.5f, 0f, -0.25f);
            _scene.Host.RunFrames(1, BallScene.Frame);
            Assert.Equal(target, _shooter.ShootingTarget);
            Assert.True(Vector3.Distance(expected, marker.Position) < 1e-4f, $"step {step}: {marker.Position}");
        }
    }

    /// <summary>The flight starts in the routine pass after the throw; the next ball activated before it does not take
    /// over the throw (its paths, or the ball that flies).</summary>
    [Fact]
    public void BallActivatedRightAfterTheShot_LeavesTheThrownBallItsFlight()
    {
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        // Read before the next ball is activated, since that may replace the shooter's current
        // trajectories.
        var landing = _shooter.Trajectories[^1].LastPoint;
        _ball.Node.Position = _shooter.Trajectories[0].Path[0];
        var next = _scene.Ball(new Vector3(3f, -5f, 0f));

        _shooter.Shot();
        _shooter.Activate(next);

        Assert.True(_scene.Host.RunUntil(() => _ball.IsGrounded, 3.0, BallScene.Frame), "the thrown ball never landed");
        Assert.True(Vector3.Distance(landing, _ball.Node.Position) < 1e-3f, $"landed at {_ball.Node.Position}, not {landing}");
        Assert.False(next.IsFlying);
    }

    [Fact]
    public void Dispose_StopsTheFlight_AndReturnsTheBall()
    {
        AimAndPredict(new Vector3(0f, 0.15f, 1f));
        _ball.Node.Position = _shooter.Trajectories[0].Path[0];
        _shooter.Shot();
        // 0.1 s at 30 units per second is about 3 units, so the ball is still on its way to the
        // wall when the shooter is disposed.
        _scene.Host.RunFor(0.1, BallScene.Frame);

        _shooter.Dispose();
        var where = _ball.Node.Position;
        _scene.Host.RunFor(0.5, BallScene.Frame);

        Assert.False(_ball.IsActive);
        // Half a second later the ball must be where Dispose left it; a flight still running would
        // have moved it.
        Assert.Equal(where, _ball.Node.Position);
    }

    /// <summary>Distances to a polyline.</summary>
    private static class Polyline
    {
        /// <summary>The distance of <paramref name="point"/> to the polyline and how far along it the nearest point lies.</summary>
        public static (float Distance, float Along) Nearest(IReadOnlyList<Vector3> line, Vector3 point)
        {
            // A line with fewer than two points has no segment, so the result stays at
            // float.MaxValue and 0.
            var best = float.MaxValue;
            var bestAlong = 0f;
            var travelled = 0f;
            for (var i = 1; i < line.Count; i++)
            {
                var a = line[i - 1];
                var ab = line[i] - a;
                var length = ab.Length();
                // Share of the segment at which the point projects, clamped so that the nearest
                // point stays between its ends: for a segment from x = 0 to x = 4 and a point at x
                // = 1, 4 / 16 = 0.25. Two equal neighbouring points give length 0, and t = 0 then
                // avoids a division by zero.
                var t = length > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / (length * length), 0f, 1f) : 0f;
                var distance = Vector3.Distance(point, a + ab * t);
                // The small margin keeps the earlier segment when two are equally near, so
                // rounding cannot make the position jump ahead.
                if (distance < best - 1e-6f)
                {
                    best = distance;
                    bestAlong = travelled + t * length;
                }
                // Added after the comparison, so that travelled holds the length before the
                // current segment while bestAlong is worked out.
                travelled += length;
            }
            return (best, bestAlong);
        }
    }
}
