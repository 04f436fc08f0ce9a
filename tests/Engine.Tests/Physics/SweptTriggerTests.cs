/*
 * Checks that a kinematic trigger moved by its node over several frames is swept along the whole
 * path, not just tested where it ends. FlyingBall creates the ball and runs it at its start, then
 * FlyThroughFrames moves it through the given points, and the recorder on the ball shows which
 * colliders it entered. The paths start where FlyingBall left the ball, so a start position and
 * its points belong together.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A kinematic trigger carried along a path between two physics steps still meets what its path touched.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SweptTriggerTests : IDisposable
{
    /// <summary>
    /// With the wall's face at x = 5, the ball touches it when its centre is at x = 4.75.
    /// </summary>
    private const float Radius = 0.25f;
    private readonly PhysicsScene _scene = new();
    private readonly BoxCollider _wall;

    public SweptTriggerTests()
    {
        _scene.Ground();
        // Its face toward the ball is the plane x = 5.
        _wall = _scene.Box("Wall", new Vector3(5.5f, 2f, 0f), new Vector3(1f, 4f, 20f), PhysicsLayers.Wall);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The two frames let physics take in the ball at its start, so the first stretch of a path
    /// begins there. The start must be clear of the wall and the ground, or an enter would be
    /// recorded before the flight.
    /// </summary>
    private (SphereCollider Ball, TriggerRecorder Enters) FlyingBall(Vector3 start)
    {
        var sphere = _scene.Sphere("Ball", start, Radius, PhysicsLayers.Ball);
        sphere.IsTrigger = true;
        sphere.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var enters = sphere.SceneObject.AddComponent<TriggerRecorder>();
        _scene.Host.RunFrames(2, 0.02);
        return (sphere, enters);
    }

    /// <summary>Each point is where a frame leaves the ball; only the last frame reaches a physics step.</summary>
    private void FlyThroughFrames(SphereCollider ball, params Vector3[] points)
    {
        // Keep paths short: the 0.001 ticks add up, and twenty of them equal the last frame's
        // 0.02.
        for (var i = 0; i < points.Length; i++)
        {
            ball.Node.Position = points[i];
            _scene.Host.Tick(i + 1 < points.Length ? 0.001 : 0.02);
        }
    }

    /// <summary>
    /// Paths start at (3, 1, −1.5). In the first row the straight line from start to end stays at x
    /// = 3, so only the point between them can reveal the touch. The second row stops 0.05 short of
    /// the wall. In the third both points are clear of the wall, which fills x = 5 to 6, and only
    /// the stretch between them crosses it.
    /// </summary>
    public static TheoryData<string, Vector3[], bool> Paths() => new()
    {
        { "bounce point touching the wall between two steps", [new(4.75f, 1f, 0f), new(3f, 1f, 1.5f)], true },
        { "bounce point a little short of the wall", [new(4.7f, 1f, 0f), new(3f, 1f, 1.5f)], false },
        { "straight through a thin gap of frames across the wall", [new(4f, 1f, 0f), new(7f, 1f, 0f)], true },
        { "a pass along the wall that never reaches it", [new(4.6f, 1f, 3f), new(4.6f, 1f, 6f)], false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void KinematicTrigger_MovedAlongAPathBetweenSteps_EntersWhatThePathTouched(string name, Vector3[] frames, bool entersWall)
    {
        var (ball, enters) = FlyingBall(new Vector3(3f, 1f, -1.5f));

        FlyThroughFrames(ball, frames);

        Assert.True(entersWall == enters.Enters.Contains(_wall), name);
        // The ball's lowest point stays at y = 0.75, so a ground enter would mean the sweep
        // reached too far.
        Assert.DoesNotContain(enters.Enters, c => c.SceneObject.Name == "Ground");
    }

    [Fact]
    public void SweptContact_IsOneEnter_AndAnotherBounceLaterIsAnother()
    {
        var (ball, enters) = FlyingBall(new Vector3(3f, 1f, -1.5f));

        FlyThroughFrames(ball, new(4.75f, 1f, 0f), new(3f, 1f, 1.5f));
        // The ball rests away from the wall here; these frames must not repeat the enter, and they
        // end the first contact before the second bounce.
        _scene.Host.RunFrames(3, 0.02);
        FlyThroughFrames(ball, new(4.75f, 1f, 3f), new(3f, 1f, 4.5f));

        Assert.Equal([_wall, _wall], enters.Enters);
    }

    [Fact]
    public void TriggerTakenOutOfPlayAndPutBackElsewhere_DoesNotSweepTheJump()
    {
        var (ball, enters) = FlyingBall(new Vector3(3f, 1f, 0f));

        ball.SceneObject.SetActive(false);
        _scene.Host.RunFrames(1, 0.02);
        // The wall lies between x = 3 and x = 8, so sweeping this move would report it, as in the
        // path straight through the wall.
        ball.Node.Position = new Vector3(8f, 1f, 0f);
        ball.SceneObject.SetActive(true);
        _scene.Host.RunFrames(2, 0.02);

        Assert.Empty(enters.Enters);
    }
}
