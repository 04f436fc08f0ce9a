/*
 * Simulates agents walking over flat navigation areas and checks arrival, avoidance, braking,
 * turning and warping. Most tests register an area through Field, create agents with Agent, run
 * one frame, then set destinations and let the host advance at 60 frames per second. Conditions
 * passed to RunUntil also take measurements, so containment and closest distance are sampled
 * during the walk and not only at its end. Distances and time limits follow from the helper's
 * speed, acceleration and radius values.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class NavAgentTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the area into the scene through a surface component and hands the same instance back,
    /// so a test can build it inline and still query Contains.
    /// </summary>
    private NavArea Field(NavArea area)
    {
        var field = new SceneObject("Field");
        field.AddComponent<NavSurface>().Area = area;
        return area;
    }

    private static NavAgent Agent(string name, Vector3 position, float speed = 3.5f)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Node.Position = position;
        var agent = sceneObject.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 8f;
        // Two such agents touch at a distance of 0.8, which is the source of the separation limits
        // in the tests below.
        agent.Radius = 0.4f;
        return agent;
    }

    /// <summary>Runs frames until every agent is within 0.1 of its destination; checks each frame that all stay inside.</summary>
    private bool RunToArrival(NavArea area, double seconds, params NavAgent[] agents) =>
        _host.RunUntil(() =>
        {
            // Asserting inside the condition makes an agent that strays for even one checked frame
            // fail the test, though it might return before arriving.
            foreach (var agent in agents)
                Assert.True(area.Contains(agent.Node.Position), $"{agent.Name} left the area at {agent.Node.Position}");
            return agents.All(a => a.RemainingDistance < 0.1f);
        }, seconds, Frame);

    /// <summary>
    /// The first trip is about 17.5 long: at speed 3.5 that takes 5 s, plus 1.5 s. The second is
    /// cut short at the edge x = 6. The third has time only for the 6 units from the edge x = −6,
    /// not for the 9 from its start.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, double> Trips() => new()
    {
        // name, start, destination, where it ends, time allowed (straight distance / speed + 1.5 s)
        { "across an open field", new(-4f, 0f, -8f), new(5f, 0f, 7f), new(5f, 0f, 7f), 6.5 },
        { "to a point beyond the field", new(0f, 0f, 0f), new(9f, 0f, 3f), new(6f, 0f, 3f), 3.5 },
        { "from outside the field", new(-9f, 0f, 0f), new(0f, 0f, 0f), new(0f, 0f, 0f), 3.5 },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void Agent_InARectangularField_ReachesItsDestinationWithoutLeaving(string name, Vector3 start, Vector3 destination,
        Vector3 end, double seconds)
    {
        var area = Field(new NavArea().AddRectangle(new Vector2(-6f, -10f), new Vector2(6f, 10f)));
        var agent = Agent("Runner", start);
        // Gives the agent a frame on the area before it is sent off. The trip that starts outside
        // depends on being moved onto the field, since RunToArrival demands containment.
        _host.RunFrames(1, Frame);
        agent.SetDestination(destination);

        Assert.True(RunToArrival(area, seconds, agent), $"{name}: {agent.RemainingDistance} left at {agent.Node.Position}");
        Assert.True(Vector3.Distance(end, agent.Node.Position) < 0.1f, $"{name}: ended at {agent.Node.Position}");
        // The agent reports the reachable point, so a request for (9, 0, 3) reads back as (6, 0,
        // 3).
        Assert.True(Vector3.Distance(end, agent.Destination) < 1e-4f, $"{name}: destination {agent.Destination}");
        // Half a second more shows that the agent comes to rest at the end instead of overshooting
        // or circling.
        _host.RunFor(0.5, Frame);
        Assert.True(agent.Velocity.Length() < 1e-3f && Vector3.Distance(end, agent.Node.Position) < 0.1f, $"{name}: did not stop");
    }

    [Theory]
    [InlineData("U", 1f, 9f, 7f, 9f)]
    [InlineData("plus", -4.5f, 0f, 0f, 4.5f)]
    public void Agent_InAConcaveArea_WalksAroundTheCorners(string shape, float fromX, float fromZ, float toX, float toZ)
    {
        var area = Field(shape == "U" ? NavAreaTests.UShape() : NavAreaTests.Plus());
        var agent = Agent("Runner", new Vector3(fromX, 0f, fromZ), speed: 5f);
        _host.RunFrames(1, Frame);
        agent.SetDestination(new Vector3(toX, 0f, toZ));
        // A straight path needs only its two ends, so more than two corners means a bend. The path
        // is read without a tick, so it has to be planned within SetDestination.
        Assert.True(agent.PathCorners.Count > 2, "the path should bend");

        Assert.True(RunToArrival(area, 8, agent), $"{shape}: {agent.RemainingDistance} left at {agent.Node.Position}");
    }

    [Fact]
    public void TwoAgents_SentToTheSamePoint_KeepApart()
    {
        var area = Field(new NavArea().AddRectangle(new Vector2(-6f, -6f), new Vector2(6f, 6f)));
        var a = Agent("A", new Vector3(-4f, 0f, 0f));
        var b = Agent("B", new Vector3(4f, 0f, 0.2f));
        _host.RunFrames(1, Frame);
        a.SetDestination(Vector3.Zero);
        b.SetDestination(Vector3.Zero);

        var closest = float.MaxValue;
        // 240 frames are four seconds, well beyond the time needed to walk 4 units, so the agents
        // also spend time competing for the same point.
        for (var i = 0; i < 240; i++)
        {
            _host.RunFrames(1, Frame);
            closest = MathF.Min(closest, Vector3.Distance(a.Node.Position, b.Node.Position));
            Assert.True(area.Contains(a.Node.Position) && area.Contains(b.Node.Position));
        }

        // Two radii of 0.4 make 0.8, less a little for rounding. Since both cannot stand on the
        // target, the next check only asks that they end within 1 of it.
        Assert.True(closest >= 0.8f - 1e-3f, $"came within {closest}");
        Assert.True(Vector3.Distance(a.Node.Position, Vector3.Zero) < 1f && Vector3.Distance(b.Node.Position, Vector3.Zero) < 1f);
    }

    [Fact]
    public void TwoAgents_WalkingIntoEachOther_PassAndArrive()
    {
        var area = Field(new NavArea().AddRectangle(new Vector2(-6f, -3f), new Vector2(6f, 3f)));
        // Exactly opposite each other on one line, so neither has a sideways offset that would
        // help them choose a side.
        var a = Agent("A", new Vector3(-5f, 0f, 0f));
        var b = Agent("B", new Vector3(5f, 0f, 0f));
        _host.RunFrames(1, Frame);
        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(-5f, 0f, 0f));

        var closest = float.MaxValue;
        var arrived = _host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(a.Node.Position, b.Node.Position));
            return a.RemainingDistance < 0.1f && b.RemainingDistance < 0.1f;
        }, 8, Frame);

        Assert.True(arrived, $"A at {a.Node.Position}, B at {b.Node.Position}");
        // Allows up to 0.05 of overlap against the full 0.8, a looser limit than in the other
        // avoidance tests.
        Assert.True(closest >= 0.75f, $"came within {closest}");
        Assert.True(area.Contains(a.Node.Position) && area.Contains(b.Node.Position));
    }

    [Fact]
    public void WalkingAgent_GoesAroundAStoppedOne_WithoutShovingIt()
    {
        var area = Field(new NavArea().AddRectangle(new Vector2(-6f, -3f), new Vector2(6f, 3f)));
        var standing = Agent("Standing", Vector3.Zero);
        // Starts 0.05 off the line through the standing agent, so the direct route would run
        // almost straight through it.
        var walker = Agent("Walker", new Vector3(-5f, 0f, 0.05f));
        _host.RunFrames(1, Frame);
        standing.Stop();
        walker.SetDestination(new Vector3(5f, 0f, 0f));

        var closest = float.MaxValue;
        var arrived = _host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(walker.Node.Position, standing.Node.Position));
            Assert.True(area.Contains(walker.Node.Position));
            return walker.RemainingDistance < 0.1f;
        }, 6, Frame);

        Assert.True(arrived, $"walker at {walker.Node.Position}");
        // Compared exactly, so even the slightest push on the stopped agent fails the test.
        Assert.Equal(Vector3.Zero, standing.Node.Position);
        Assert.True(closest >= 0.8f - 1e-3f, $"came within {closest}");
    }

    [Fact]
    public void StoppedAgent_BrakesAndHolds_ResumedItGoesOn()
    {
        Field(new NavArea().AddRectangle(new Vector2(-10f, -10f), new Vector2(10f, 10f)));
        var agent = Agent("Runner", new Vector3(-8f, 0f, 0f));
        _host.RunFrames(1, Frame);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        _host.RunFor(1, Frame);

        agent.Stop();
        // Braking from 3.5 at a rate of 8 takes about 0.44 s, so a second is enough to stand still
        // before the position is recorded.
        _host.RunFor(1, Frame);
        var held = agent.Node.Position;
        _host.RunFor(0.5, Frame);
        Assert.Equal(held, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path: at most 3.5 units were covered in the first second of a 16-unit
        // trip, so far more than 5 remain. That is what lets Resume continue without a new
        // destination.
        Assert.True(agent.HasPath && agent.RemainingDistance > 5f);

        agent.Resume();
        _host.RunFor(6, Frame);
        Assert.True(agent.RemainingDistance < 0.1f);

        // Unlike Stop, this discards the path, after which the remaining distance reads zero.
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Agent_TurnsTowardItsMotionAtItsAngularSpeed()
    {
        Field(new NavArea().AddRectangle(new Vector2(-10f, -10f), new Vector2(10f, 10f)));
        var agent = Agent("Runner", Vector3.Zero);
        agent.AngularSpeed = 90f;
        _host.RunFrames(1, Frame);
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        // The agent starts facing +Z and has to turn 90° to +X. Half a second at 90° per second
        // gives about 45°, and another full second is more than enough to finish.
        _host.RunFor(0.5, Frame);
        var turned = Vectors.Angle(Vector3.UnitZ, agent.Node.Forward);
        Assert.InRange(turned, 40f, 45.5f);
        _host.RunFor(1, Frame);
        Assert.True(Vectors.Angle(Vector3.UnitX, agent.Node.Forward) < 0.5f);

        // With rotation updates off, the agent is sent off towards another point but has to keep
        // facing +X.
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(0f, 0f, 8f));
        _host.RunFor(1, Frame);
        Assert.True(Vectors.Angle(Vector3.UnitX, agent.Node.Forward) < 0.5f);
    }

    [Fact]
    public void Agent_MovesInScaledTime()
    {
        Field(new NavArea().AddRectangle(new Vector2(-10f, -10f), new Vector2(10f, 10f)));
        var agent = Agent("Runner", new Vector3(-8f, 0f, 0f));
        _host.RunFrames(1, Frame);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        // Set after the destination, so the agent has somewhere to go and only the halted game
        // time holds it. RunFor still ends because it counts real time.
        _host.Time.TimeScale = 0f;

        _host.RunFor(1, Frame);

        Assert.Equal(new Vector3(-8f, 0f, 0f), agent.Node.Position);
    }

    [Fact]
    public void Warp_OutsideTheArea_LandsOnItsEdgeAndPlansAgain()
    {
        Field(new NavArea().AddRectangle(new Vector2(-5f, -5f), new Vector2(5f, 5f)));
        var agent = Agent("Runner", Vector3.Zero);
        _host.RunFrames(1, Frame);
        agent.SetDestination(new Vector3(4f, 0f, 4f));

        // Takes effect without a tick: x is clamped from −20 to −5 and the height drops from 3 to
        // the area's 0. The remaining distance is then measured from the new spot to the old
        // destination, √(9² + 4²) ≈ 9.85.
        agent.Warp(new Vector3(-20f, 3f, 0f));

        Assert.Equal(new Vector3(-5f, 0f, 0f), agent.Node.Position);
        Assert.Equal(Vector3.Distance(new Vector3(-5f, 0f, 0f), new Vector3(4f, 0f, 4f)), agent.RemainingDistance, 1e-3f);
    }
}
