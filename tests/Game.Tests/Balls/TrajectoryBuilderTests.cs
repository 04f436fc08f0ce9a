/*
 * Checks the predicted flight of a thrown ball against hand-computed numbers and small box-built
 * scenes. A test turns a launch velocity into a direction and force through Launch, places the
 * walls or ground it needs in its own empty scene, and asks a TrajectoryBuilder for points, one
 * trajectory or a chain of bounces. Other tests cover the static pool behind Rent and Return, and
 * the memory used when a chain is rebuilt.
 */
using System.Numerics;
using Engine.Physics;
using Game.Balls;

namespace Game.Tests.Balls;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the pool of rented builders is static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TrajectoryBuilderTests : IDisposable
{
    private static readonly int GroundAndWalls = PhysicsLayers.Mask(PhysicsLayers.Ground, PhysicsLayers.Wall);
    /// <summary>
    /// xUnit creates a new instance of the class per test, so walls added by one test are gone for
    /// the next. Without a ground, a throw that meets nothing runs to its last sample.
    /// </summary>
    private readonly BallScene _scene = new(ground: false);

    public void Dispose() => _scene.Dispose();

    /// <summary>The force that gives a ball of mass 1 the launch speed <paramref name="velocity"/> in one physics step.</summary>
    private static (Vector3 Direction, float Force) Launch(Vector3 velocity) =>
        (Vector3.Normalize(velocity), velocity.Length() / 0.02f);

    [Fact]
    public void Samples_AreClosedFormFromTheStart_TheTwentiethIsOneSecondIn()
    {
        // A step-by-step integration would drift from these values: adding gravity to the speed
        // every 0.05 s gives y = 4.85 after one second, while the closed form gives 10 − 4.905 =
        // 5.095. The tolerance of 0.001 tells the two apart.
        var builder = new TrajectoryBuilder(1f, 0.2f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(0f, 10f, 10f));

        var points = builder.CalculateTrajectoryPoints(Vector3.Zero, direction, force, out var hit);

        Assert.False(hit.isValid);
        // The start plus 100 samples, 0.05 s apart.
        Assert.Equal(101, points.Count);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.Equal(0f, points[20].X, 1e-4f);
        Assert.Equal(5.095f, points[20].Y, 1e-3f);
        Assert.Equal(10f, points[20].Z, 1e-3f);
        // The 100th sample is 5 s in: y = 50 − 4.905 × 25.
        Assert.Equal(50f - 122.625f, points[100].Y, 1e-2f);
    }

    [Fact]
    public void ARentedBuilder_PredictsAsANewOne_AndIsReusedOnlyWhereItFits()
    {
        // Walls on both sides make the throw and the reversed throw below each meet one.
        _scene.WallAtX(6f);
        _scene.WallAtX(-6f);
        _scene.Host.RunFrames(1);
        var (direction, force) = Launch(new Vector3(8f, 6f, 3f));
        var fresh = new TrajectoryBuilder(1f, 0.2f, GroundAndWalls);
        var expected = fresh.CreateContinuousStaticTrajectory(Vector3.UnitY, direction, force, null)
            .Select(t => (t.Path.ToArray(), t.Hit.point)).ToList();

        var used = TrajectoryBuilder.Rent(1f, 0.2f, GroundAndWalls);
        // Fills the builder with a different chain, from another start, in the opposite direction
        // and at half the force, so that anything left over from it would show in the comparison
        // further down.
        used.CreateContinuousStaticTrajectory(new Vector3(1f, 2f, 0f), -direction, force * 0.5f, null);
        TrajectoryBuilder.Return(used);
        TrajectoryBuilder.Return(used);
        // Only the first argument differs from the returned builder's, and that alone must keep it
        // from being handed out.
        Assert.NotSame(used, TrajectoryBuilder.Rent(2f, 0.2f, GroundAndWalls));
        var again = TrajectoryBuilder.Rent(1f, 0.2f, GroundAndWalls);
        Assert.Same(used, again);
        // The chain built before the return must not be visible to the next renter.
        Assert.Empty(again.CreatedTrajectories);
        var predicted = again.CreateContinuousStaticTrajectory(Vector3.UnitY, direction, force, null)
            .Select(t => (t.Path.ToArray(), t.Hit.point)).ToList();

        Assert.Equal(expected.Count, predicted.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            // Compared without a tolerance: reuse must not change a single bit of the prediction.
            Assert.Equal(expected[i].Item1, predicted[i].Item1);
            Assert.Equal(expected[i].point, predicted[i].point);
        }
        // Handed back twice, kept once: the next rent of the same kind is a new builder.
        Assert.NotSame(used, TrajectoryBuilder.Rent(1f, 0.2f, GroundAndWalls));
    }

    [Fact]
    public void PooledBuilders_OfAnotherHostsWorld_AreNotRented()
    {
        TrajectoryBuilder old;
        using (var other = new BallScene(ground: false))
        {
            // Rented and returned while the other scene is alive. The later rent passes the same
            // arguments, so only the change of host can explain getting a different builder.
            old = TrajectoryBuilder.Rent(1f, 0.2f, GroundAndWalls);
            TrajectoryBuilder.Return(old);
        }
        using var current = new BallScene(ground: false);

        Assert.NotSame(old, TrajectoryBuilder.Rent(1f, 0.2f, GroundAndWalls));
    }

    /// <summary>
    /// At speed 0.5 one sample of 0.05 s covers just 0.025, so a cast no longer than the step would
    /// miss the first two walls. With radius 0.5 the centre touches at 1.4 − 0.5 = 0.9 in the first
    /// row and at 1.6 − 0.5 = 1.1 in the second, on either side of the roughly 1.0 looked ahead.
    /// </summary>
    public static TheoryData<string, float, float, int> ShortSteps() => new()
    {
        // name, ball radius, distance from the start to the wall's face, points before the chain ends (−1: no hit at the first sample)
        { "face within 2 × radius of the first sample: found at once", 0.5f, 1.4f, 3 },
        { "face just beyond 2 × radius + radius: not at the first sample", 0.5f, 1.6f, -1 },
        { "radius 0 casts a sphere of 0.01: the contact stands 0.01 off the face", 0f, 0.055f, 3 },
    };

    [Theory]
    [MemberData(nameof(ShortSteps))]
    public void ShortSampleSteps_StillLookTwiceTheRadiusAhead(string name, float radius, float faceDistance, int pointsAtFirstSample)
    {
        _scene.WallAtX(faceDistance);
        var builder = new TrajectoryBuilder(1f, radius, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(0.5f, 0f, 0f));
        var start = new Vector3(0f, 3f, 0f);

        var points = builder.CalculateTrajectoryPoints(start, direction, force, out var hit);

        // The negative marker asks only that the path goes on past three points; whether it meets
        // the wall later is left open.
        if (pointsAtFirstSample < 0)
        {
            Assert.True(points.Count > 3, name);
            return;
        }
        // Three points are the start, the first sample and the contact.
        Assert.Equal(pointsAtFirstSample, points.Count);
        Assert.True(hit.isValid, name);
        Assert.Equal(PhysicsLayers.Wall, hit.layer);
        // The last point is the sphere's centre at contact: one cast radius off the face.
        Assert.Equal(faceDistance - builder.OffsetRadius, points[^1].X, 1e-3f);
    }

    [Fact]
    public void RadiusZero_PredictsWithTheMinimumRadius()
    {
        // The box is centred half its height below zero, so its top lies at y = 0 and the height
        // of a resting centre equals the cast radius.
        _scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), PhysicsLayers.Ground);
        var builder = new TrajectoryBuilder(1f, 0f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(0f, 0f, 4f));

        var trajectory = builder.CreateTrajectory(new Vector3(0f, 2f, 0f), direction, force);

        Assert.Equal(TrajectoryBuilder.DefaultOffset, builder.OffsetRadius);
        Assert.Equal(PhysicsLayers.Ground, trajectory.Hit.layer);
        Assert.Equal(0.01f, trajectory.LastPoint.Y, 1e-4f);
    }

    [Fact]
    public void ThrowIntoAWall_ThenOntoTheGround_GivesTwoTrajectoriesJoinedAtTheBounce()
    {
        // Ground top at y = 0. The ball needs about 0.39 s to reach the wall and is then still
        // near y = 3, so the wall is met first.
        _scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), PhysicsLayers.Ground);
        _scene.WallAtX(5f);
        var builder = new TrajectoryBuilder(1f, 0.3f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(12f, 3f, 0f));
        var groundOnly = PhysicsLayers.Mask(PhysicsLayers.Ground);

        // The predicate is asked about a finished trajectory and ends the chain when it returns
        // true. Here a wall hit lets the chain go on and a ground hit closes it.
        var chain = builder.CreateContinuousStaticTrajectory(new Vector3(0f, 2.6f, 0f), direction, force,
            t => groundOnly.Includes(t.Hit.layer));

        Assert.Equal(2, chain.Count);
        Assert.Equal(PhysicsLayers.Wall, chain[0].Hit.layer);
        Assert.Equal(PhysicsLayers.Ground, chain[1].Hit.layer);
        Assert.Equal(chain[0].LastPoint, chain[1].Path[0]);
        Assert.Equal(5f - 0.3f, chain[0].LastPoint.X, 1e-3f);
        // The bounce mirrors the last step's direction at the wall: it now heads back toward −x.
        Assert.True(chain[0].Hit.reflectionDirection.X < 0f);
        // The wall faces along x, so mirroring flips the sign of that component and keeps its
        // size.
        Assert.Equal(-chain[0].Hit.hitDirection.X, chain[0].Hit.reflectionDirection.X, 1e-5f);
        Assert.Equal(0.3f, chain[1].LastPoint.Y, 1e-3f);
    }

    [Fact]
    public void ChainBouncingBetweenWalls_StopsAfterTenTrajectories()
    {
        // Each box is 1 thick and centred 2.5 out, so the inner faces stand at x = −2 and x = 2.
        // The height of 400 keeps the falling ball between them for the whole chain.
        _scene.Box("Left", new Vector3(-2.5f, 0f, 0f), new Vector3(1f, 400f, 40f), PhysicsLayers.Wall);
        _scene.Box("Right", new Vector3(2.5f, 0f, 0f), new Vector3(1f, 400f, 40f), PhysicsLayers.Wall);
        var builder = new TrajectoryBuilder(1f, 0.2f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(20f, 0f, 0f));

        // With no stop predicate and a wall always ahead, only the cap on the number of
        // trajectories can end this chain.
        var chain = builder.CreateContinuousStaticTrajectory(new Vector3(0f, 100f, 0f), direction, force, null);

        Assert.Equal(TrajectoryBuilder.MaxTrajectories, chain.Count);
        Assert.All(chain, t => Assert.Equal(PhysicsLayers.Wall, t.Hit.layer));
        for (var i = 1; i < chain.Count; i++)
            Assert.Equal(chain[i - 1].LastPoint, chain[i].Path[0]);
    }

    [Fact]
    public void NothingHit_GivesOneTrajectoryWithoutAHit()
    {
        var builder = new TrajectoryBuilder(1f, 0.2f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(3f, 3f, 0f));

        // A missing hit ends the chain as well: there is no surface to bounce from, so the one
        // trajectory keeps all its 101 points.
        var chain = builder.CreateContinuousStaticTrajectory(Vector3.Zero, direction, force, null);

        Assert.Single(chain);
        Assert.False(chain[0].Hit.isValid);
        Assert.Equal(101, chain[0].Path.Length);
    }

    [Fact]
    public void BounceForce_ComesFromTheNextForceFunction()
    {
        _scene.WallAtX(5f);
        _scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), PhysicsLayers.Ground);
        var builder = new TrajectoryBuilder(1f, 0.2f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(15f, 2f, 0f));
        var asked = new List<int>();

        var chain = builder.CreateContinuousTrajectory(new Vector3(0f, 2f, 0f), direction, force,
            hit => { asked.Add(hit.layer); return force / 3f; }, t => t.Hit.layer == PhysicsLayers.Ground);

        // The force function is asked at the ground too, although the stop predicate ends the
        // chain there, so a function with side effects must expect a call for the final hit.
        Assert.Equal([PhysicsLayers.Wall, PhysicsLayers.Ground], asked);
        // The second arc starts at a third of the launch speed: the first sample less the fall is v × 0.05.
        var fall = new Vector3(0f, 0.5f * -9.81f * 0.05f * 0.05f, 0f);
        var firstSpeed = (chain[0].Path[1] - chain[0].Path[0] - fall).Length() / 0.05f;
        var secondSpeed = (chain[1].Path[1] - chain[1].Path[0] - fall).Length() / 0.05f;
        Assert.Equal(new Vector3(15f, 2f, 0f).Length(), firstSpeed, 1e-2f);
        Assert.Equal(firstSpeed / 3f, secondSpeed, 1e-2f);
    }

    [Fact]
    public void CastsSkipWhatTheyStartIn_TheThrowersOwnCollider()
    {
        _scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), PhysicsLayers.Ground);
        var thrower = _scene.Box("Thrower", new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 1f), PhysicsLayers.Character);
        // The thrower's layer is put into the mask on purpose. The start point lies inside the
        // thrower's box, so the cast passes it by because it begins there and not because the mask
        // filters it out.
        var builder = new TrajectoryBuilder(1f, 0.3f, GroundAndWalls | (1 << PhysicsLayers.Character));
        var (direction, force) = Launch(new Vector3(0f, 2f, 6f));

        var trajectory = builder.CreateTrajectory(new Vector3(0f, 2.6f, 0.15f), direction, force);

        Assert.NotSame(thrower, trajectory.Hit.collider);
        Assert.Equal(PhysicsLayers.Ground, trajectory.Hit.layer);
    }

    [Fact]
    public void RebuildingTheSameChain_AllocatesNothing()
    {
        _scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), PhysicsLayers.Ground);
        _scene.WallAtX(5f);
        var builder = new TrajectoryBuilder(1f, 0.3f, GroundAndWalls);
        var (direction, force) = Launch(new Vector3(12f, 3f, 0f));
        // Both delegates are created once, outside the measured loop; a lambda that captures a
        // local, written inside it, would allocate on its own and spoil the count.
        Func<TrajectoryHit, float> next = _ => force;
        Func<Trajectory, bool> stop = t => t.Hit.layer == PhysicsLayers.Ground;
        var start = new Vector3(0f, 2.6f, 0f);
        // Warm-up: the first rounds may allocate while buffers grow to the size of this chain, so
        // measuring starts afterwards.
        for (var i = 0; i < 3; i++)
            builder.CreateContinuousDynamicTrajectory(start, direction, force, next, stop);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            builder.CreateContinuousDynamicTrajectory(start, direction, force, next, stop);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that the measured work was a real bounce, wall and then ground, and not an
        // empty chain that costs nothing.
        Assert.Equal(2, builder.CreateContinuousDynamicTrajectory(start, direction, force, next, stop).Count);
    }
}
