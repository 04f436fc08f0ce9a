/*
 * Checks when trigger enters are raised, on which side, and how often. The tests put a trigger
 * into a scene whose ground has its top at y = 0, move it through its node or let it fall, and
 * step the host. Recorders on the trigger and on the ground collect the enters. A moved node has
 * no effect on the recorders until the next step, so the order of moves and steps is part of what
 * is tested.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly BoxCollider _ground;
    private readonly TriggerRecorder _groundEnters;

    public TriggerTests()
    {
        _ground = _scene.Ground();
        _groundEnters = _ground.SceneObject.AddComponent<TriggerRecorder>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>A ball as the game has it: a kinematic body with a trigger sphere, moved by its node.</summary>
    private (SphereCollider Trigger, TriggerRecorder Enters) KinematicBall(float height)
    {
        var sphere = _scene.Sphere("Ball", new Vector3(0f, height, 0f), 0.25f, PhysicsLayers.Ball);
        sphere.IsTrigger = true;
        sphere.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        return (sphere, sphere.SceneObject.AddComponent<TriggerRecorder>());
    }

    private void Step(int count = 1) => _scene.Host.RunFrames(count, 0.02);

    [Fact]
    public void KinematicTrigger_MovedOntoTheGround_RaisesOneEnterOnEachSide()
    {
        var (ball, enters) = KinematicBall(1f);
        Step(3);
        Assert.Empty(enters.Enters);

        ball.Node.Position = new Vector3(0f, 0.2f, 0f);
        Step();

        // Both objects are told, and each receives the other one's collider.
        Assert.Equal([_ground], enters.Enters);
        Assert.Equal([ball], _groundEnters.Enters);
    }

    /// <summary>
    /// Contact has a small margin: a gap of 0.0005 still enters, while a gap of 0.01 does not.
    /// </summary>
    [Theory]
    [InlineData("resting exactly on it", 0.25f, true)]
    [InlineData("a hair above", 0.2505f, true)]
    [InlineData("clearly above", 0.26f, false)]
    public void KinematicTrigger_AtThePathsEnd_CountsTouchingAsEntering(string name, float height, bool entered)
    {
        var (ball, enters) = KinematicBall(2f);
        Step();
        ball.Node.Position = new Vector3(1f, height, 1f);
        Step();
        Assert.True(entered == (enters.Enters.Count == 1), name);
    }

    [Fact]
    public void BoxTrigger_TouchingABox_Enters()
    {
        var zone = _scene.Box("Zone", new Vector3(0f, 3f, 0f), new Vector3(1f), PhysicsLayers.Default);
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var enters = zone.SceneObject.AddComponent<TriggerRecorder>();
        Step();
        // Half the zone's height is 0.5, so its underside lies exactly on the ground, touching
        // without overlap.
        zone.Node.Position = new Vector3(0f, 0.5f, 0f);
        Step();
        Assert.Equal([_ground], enters.Enters);
    }

    [Fact]
    public void Trigger_StayingInContact_IsNotRaisedAgain_LeavingAndReturningIs()
    {
        var (ball, enters) = KinematicBall(0.2f);
        Step(10);
        // Moves the ball while it stays in contact: a changed depth or position must not count as
        // a new enter.
        ball.Node.Position = new Vector3(0.3f, 0.1f, 0f);
        Step(10);
        Assert.Single(enters.Enters);

        ball.Node.Position = new Vector3(0f, 2f, 0f);
        // Stepping while the ball is away ends the contact; without it the return would look like
        // one unbroken stay.
        Step(2);
        ball.Node.Position = new Vector3(0f, 0.2f, 0f);
        Step(2);

        Assert.Equal(2, enters.Enters.Count);
        Assert.Equal(2, _groundEnters.Enters.Count);
    }

    [Fact]
    public void Trigger_CollidesWithNothing_ButReportsWhatFallsThrough()
    {
        var zone = _scene.Box("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 2f));
        zone.IsTrigger = true;
        var zoneEnters = zone.SceneObject.AddComponent<TriggerRecorder>();
        var falling = _scene.Ball("Falling", new Vector3(0f, 4f, 0f), 0.2f);

        _scene.Host.RunFor(1.5, 0.02);

        // The zone has no rigid body, yet it reports the dynamic ball. The ball must end at y =
        // 0.2, its own radius; had the zone held it up, it would lie on the zone's top at 2.25 +
        // 0.2 = 2.45.
        Assert.Equal([falling.GetComponent<SphereCollider>()!], zoneEnters.Enters);
        // It passed the zone and lies on the ground.
        Assert.Equal(0.2f, falling.Node.Position.Y, 0.02f);
    }

    [Fact]
    public void DynamicTriggerBody_FallsThroughTheGround_AfterReportingIt()
    {
        var body = _scene.Ball("Ghost", new Vector3(0f, 1f, 0f), 0.2f);
        body.GetComponent<SphereCollider>()!.IsTrigger = true;

        _scene.Host.RunFor(1.5, 0.02);

        // Being a trigger takes away the ground's support, but the ground still gets its single
        // enter as the body passes.
        Assert.True(body.Node.Position.Y < -2f, $"y = {body.Node.Position.Y}");
        Assert.Single(_groundEnters.Enters);
    }

    [Fact]
    public void StaticTrigger_OverStaticCollider_RaisesNothing()
    {
        // The zone reaches from y = −0.25 to 0.25 and so cuts the ground's surface, but neither
        // object is given a rigid body, and such a pair raises nothing on either side.
        var zone = _scene.Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 0.5f, 2f));
        zone.IsTrigger = true;
        var zoneEnters = zone.SceneObject.AddComponent<TriggerRecorder>();
        Step(5);
        Assert.Empty(zoneEnters.Enters);
        Assert.Empty(_groundEnters.Enters);
    }

    [Fact]
    public void DisabledTrigger_RaisesNothing_ReenabledInContact_RaisesOnce()
    {
        var (ball, enters) = KinematicBall(0.2f);
        ball.Enabled = false;
        Step(5);
        Assert.Empty(enters.Enters);

        // Enabling a trigger that already overlaps counts as an enter, although nothing moved.
        ball.Enabled = true;
        Step(5);
        Assert.Single(enters.Enters);

        // Deactivating the object forgets the contact, so reactivating it in the same place raises
        // a second enter.
        ball.SceneObject.SetActive(false);
        Step(2);
        ball.SceneObject.SetActive(true);
        Step(2);
        Assert.Equal(2, enters.Enters.Count);
    }

    [Fact]
    public void Trigger_OnLayersThatIgnoreEachOther_RaisesNothing()
    {
        // The ball overlaps the ground at height 0.2 and would enter it if the two layers did not
        // ignore each other.
        _scene.World.IgnoreLayerCollision(PhysicsLayers.Ball, PhysicsLayers.Ground);
        var (_, enters) = KinematicBall(0.2f);
        Step(3);
        Assert.Empty(enters.Enters);
    }

    [Fact]
    public void EnterHandler_ThatDestroysAndQueries_LeavesTheWorldSound()
    {
        var (ball, enters) = KinematicBall(1f);
        var found = new List<Collider>();
        // Runs inside the enter callback, so the world has to cope with a query and with the loss
        // of the trigger's own object while it is still raising enters.
        enters.OnEnter = _ =>
        {
            _scene.World.OverlapSphere(ball.Node.Position, 2f, PhysicsLayers.AllLayers, found);
            Engine.Scenes.SceneObject.Destroy(ball.SceneObject);
        };
        ball.Node.Position = new Vector3(0f, 0.2f, 0f);
        Step(3);

        Assert.Single(enters.Enters);
        // The ball lies within the query sphere too, but as a trigger it is left out by default.
        Assert.Equal([_ground], found);
        // Triggers are included explicitly, because a miss would otherwise prove nothing about the
        // ball. The cast runs straight down through its last position and must no longer find it.
        Assert.False(_scene.World.SphereCast(new Vector3(0f, 3f, 0f), 0.1f, -Vector3.UnitY, 5f, 1 << PhysicsLayers.Ball, out _,
            QueryTriggerInteraction.Collide));
    }
}
