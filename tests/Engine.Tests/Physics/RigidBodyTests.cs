/*
 * Tests how rigid bodies move and how they stay in step with their scene nodes. Dynamic bodies are
 * driven by the simulation, which writes their pose to the node; kinematic and static ones take
 * their pose from it. Time advances through the host in steps of 0.02 s, often with a few frames
 * before measuring, and results are compared with hand-worked values. Node changes reach queries
 * after a step, after a SyncTransforms call or, with AutoSyncTransforms, at once.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class RigidBodyTests : IDisposable
{
    private const double Step = 0.02;
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void DroppedBody_ComesToRestOnTheGround()
    {
        _scene.Ground();
        var ball = _scene.Ball("Ball", new Vector3(0.3f, 3f, -0.2f), 0.25f, mass: 2f);
        var box = _scene.Box("Crate", new Vector3(2f, 2f, 0f), new Vector3(0.6f, 0.4f, 0.8f));
        var crate = box.SceneObject.AddComponent<RigidBody>();

        _scene.Host.RunFor(4, Step);

        // At rest the centre is half the shape's height above the ground: the radius 0.25 for the
        // ball, 0.4 / 2 for the crate.
        Assert.Equal(0.25f, ball.Node.Position.Y, 0.02f);
        Assert.Equal(0.2f, crate.Node.Position.Y, 0.02f);
        Assert.True(ball.Velocity.Length() < 0.05f && crate.Velocity.Length() < 0.05f, $"{ball.Velocity} {crate.Velocity}");
        Assert.True(ball.IsSleeping && crate.IsSleeping);
    }

    [Fact]
    public void DynamicBody_GainsGravityTimesTimeInFreeFall()
    {
        var ball = _scene.Ball("Ball", new Vector3(0f, 100f, 0f), 0.25f);
        _scene.Host.RunFrames(5, Step);
        var before = ball.Velocity.Y;
        var height = ball.Node.Position.Y;

        _scene.Host.RunFrames(50, Step);

        // 50 frames of 0.02 s make one second, so the gain is g itself.
        Assert.Equal(-9.81f, ball.Velocity.Y - before, 1e-3f);
        // Distance is v·t + ½·g·t² with t = 1. Stepwise integration departs from that: if each
        // step updates the velocity before moving, 50 steps give 5.00 rather than 4.905, which the
        // 0.15 tolerance covers.
        Assert.Equal(before * 1f - 0.5f * 9.81f, ball.Node.Position.Y - height, 0.15f);
    }

    [Fact]
    public void BodyWithoutGravity_StaysPut()
    {
        var ball = _scene.Ball("Ball", new Vector3(0f, 10f, 0f), 0.25f);
        ball.UseGravity = false;
        _scene.Host.RunFrames(20, Step);
        Assert.Equal(new Vector3(0f, 10f, 0f), ball.Node.Position);
    }

    /// <summary>
    /// The push is 3 along X. VelocityChange ignores mass; Impulse divides by it (3 / 3 = 1);
    /// Acceleration and Force act over one 0.02 s step, and Force also divides by mass (3 / 2 ×
    /// 0.02 = 0.03).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 3f)]
    [InlineData(ForceMode.VelocityChange, 50f, 3f)]
    [InlineData(ForceMode.Impulse, 1f, 3f)]
    [InlineData(ForceMode.Impulse, 3f, 1f)]
    [InlineData(ForceMode.Acceleration, 7f, 3f * 0.02f)]
    [InlineData(ForceMode.Force, 2f, 1.5f * 0.02f)]
    public void AddForce_GivesTheVelocityItsModePromises(ForceMode mode, float mass, float expectedSpeed)
    {
        var ball = _scene.Ball("Ball", new Vector3(0f, 5f, 0f), 0.25f, mass);
        ball.UseGravity = false;
        _scene.Host.RunFrames(1, Step);

        ball.AddForce(new Vector3(3f, 0f, 0f), mode);
        _scene.Host.RunFrames(1, Step);

        Assert.Equal(expectedSpeed, ball.Velocity.X, 1e-3f);
    }

    [Fact]
    public void VelocityChange_MovesLightAndHeavyBodiesAlike()
    {
        var light = _scene.Ball("Light", new Vector3(0f, 5f, 0f), 0.25f, mass: 1f);
        // Set 3 apart in Z so that the two do not touch, and compared by displacement because
        // their starts differ.
        var heavy = _scene.Ball("Heavy", new Vector3(0f, 5f, 3f), 0.25f, mass: 80f);
        _scene.Host.RunFrames(1, Step);

        light.AddForce(new Vector3(4f, 2f, 0f), ForceMode.VelocityChange);
        heavy.AddForce(new Vector3(4f, 2f, 0f), ForceMode.VelocityChange);
        _scene.Host.RunFrames(25, Step);

        var lightMoved = light.Node.Position - new Vector3(0f, 5f, 0f);
        var heavyMoved = heavy.Node.Position - new Vector3(0f, 5f, 3f);
        VectorAssert.Near(lightMoved, heavyMoved, 1e-3f, "displacement");
        // Half a second at 4 per second is about 2, so this rules out that both agree only because
        // neither moved.
        Assert.True(lightMoved.X > 1.5f);
    }

    [Fact]
    public void KinematicBody_FollowsItsNode_AndPushesDynamicBodies()
    {
        _scene.Ground();
        var pusher = _scene.Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f));
        var body = pusher.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var ball = _scene.Ball("Ball", new Vector3(0f, 0.25f, 0f), 0.25f);
        _scene.Host.RunFrames(5, Step);

        // Moves the node 0.04 per step, 2 in all, which takes the pusher from x = −2 to about 0
        // and its front face through the ball's starting place.
        for (var i = 0; i < 50; i++)
        {
            pusher.Node.Position += new Vector3(0.04f, 0f, 0f);
            _scene.Host.RunFrames(1, Step);
        }

        // X is blanked to compare height and depth alone: neither gravity nor the contact may
        // shift a kinematic body.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), pusher.Node.Position with { X = 0f });
        // Mask 1 is the bit of layer 0, the default one, so the ground cannot be hit.
        Assert.True(_scene.World.Raycast(new Vector3(pusher.Node.Position.X, 5f, 0f), -Vector3.UnitY, 10f, 1, out var hit));
        Assert.Same(pusher, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 1e-3f);
        Assert.True(ball.Node.Position.X > pusher.Node.Position.X + 0.5f, $"ball at {ball.Node.Position}, pusher at {pusher.Node.Position}");
    }

    [Theory]
    [InlineData("after a physics step", false, false, true)]
    [InlineData("after SyncTransforms", false, true, false)]
    [InlineData("at once with AutoSyncTransforms", true, false, false)]
    public void StaticCollider_MovedAndScaled_IsFoundWhereItsNodeIs(string name, bool autoSync, bool syncCall, bool step)
    {
        var box = _scene.Box("Box", new Vector3(0f, 0f, 0f), new Vector3(1f));
        _scene.World.AutoSyncTransforms = autoSync;
        Assert.True(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1, out _), name);

        box.Node.Position = new Vector3(10f, 0f, 0f);
        box.Node.LocalScale = new Vector3(1f, 4f, 1f);
        // Without automatic sync a query must still see the old pose, which shows that the later
        // result comes from the sync or the step.
        if (!autoSync)
            Assert.True(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1, out _), $"{name}: moved before the sync");
        if (syncCall)
            _scene.World.SyncTransforms();
        if (step)
            _scene.Host.RunFrames(1, Step);

        Assert.False(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1, out _), name);
        Assert.True(_scene.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, 10f, 1, out var hit), name);
        // The unit box scaled by 4 in Y reaches 2 above its centre at y = 0.
        Assert.Equal(2f, hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void MovingTheNodeOfADynamicBody_TeleportsIt()
    {
        var ball = _scene.Ball("Ball", new Vector3(0f, 5f, 0f), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1f, 0f, 0f);
        _scene.Host.RunFrames(5, Step);

        ball.Node.Position = new Vector3(20f, 1f, 0f);
        _scene.Host.RunFrames(1, Step);

        // The new place plus one step at the kept velocity: 20 + 1 × 0.02.
        Assert.Equal(20.02f, ball.Node.Position.X, 1e-3f);
        Assert.Equal(1f, ball.Velocity.X, 1e-3f);
    }

    [Fact]
    public void ColliderCentredAwayFromTheNode_FallsWithItsBodyAndLandsOnItsShape()
    {
        _scene.Ground();
        var sceneObject = new SceneObject("Offset");
        sceneObject.Node.Position = new Vector3(0f, 3f, 0f);
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        // The box starts around y = 4 while its node is at 3, so a body that took the node for its
        // shape's centre would land in the wrong place.
        box.Center = new Vector3(0f, 1f, 0f);
        sceneObject.AddComponent<RigidBody>();

        _scene.Host.RunFor(3, Step);

        // The box rests on the ground, so the node sits one unit below its centre.
        Assert.Equal(0.25f - 1f, sceneObject.Node.Position.Y, 0.02f);
    }

    [Fact]
    public void ChildColliderWithoutItsOwnBody_FollowsTheFallingParentWithoutPushingIt()
    {
        _scene.Ground();
        var ball = _scene.Ball("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        // A marker that reaches into the ball, as a held item might.
        var marker = _scene.Box("Marker", new Vector3(0f, 3.2f, 0f), new Vector3(0.2f), PhysicsLayers.Default);
        // Parenting keeps the marker's world position, so it stays 0.2 above the ball's centre and
        // overlaps it.
        marker.Node.SetParent(ball.Node);

        _scene.Host.RunFor(3, Step);

        Assert.Equal(0.25f, ball.Node.Position.Y, 0.02f);
        Assert.Equal(0f, ball.Node.Position.X, 1e-3f);
        Assert.True(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(marker, hit.Collider);
        // Ball centre 0.25, offset 0.2 and half the marker's size 0.1 add up to 0.55.
        Assert.Equal(0.55f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void SwitchingKinematicToDynamic_StartsFromTheNodePoseAtRest()
    {
        _scene.Ground();
        var ball = _scene.Ball("Ball", new Vector3(0f, 2f, 0f), 0.25f);
        ball.IsKinematic = true;
        _scene.Host.RunFrames(10, Step);
        Assert.Equal(2f, ball.Node.Position.Y);
        // A kinematic body drops an assigned velocity, so it cannot surface after the switch to
        // dynamic.
        ball.Velocity = new Vector3(5f, 0f, 0f);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.Node.Position = new Vector3(1f, 3f, 0f);
        ball.IsKinematic = false;
        Assert.Equal(Vector3.Zero, ball.Velocity);
        ball.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        _scene.Host.RunFrames(1, Step);

        // A leftover speed of 5 would have carried the ball to 1.1 in this step.
        Assert.Equal(1f, ball.Node.Position.X, 1e-4f);
        Assert.Equal(0.04f, ball.Node.Position.Z, 1e-3f);
        _scene.Host.RunFrames(2, Step);
        Assert.True(ball.Node.Position.Y < 3f, $"y = {ball.Node.Position.Y}");
    }

    [Fact]
    public void DestroyingTheRigidBody_LeavesItsCollidersStatic()
    {
        var ball = _scene.Ball("Ball", new Vector3(0f, 5f, 0f), 0.25f);
        _scene.Host.RunFrames(10, Step);
        // Passes the component, not the scene object, so the collider stays. The frame that
        // follows lets the destruction take effect before the height is read.
        SceneObject.Destroy(ball);
        _scene.Host.RunFrames(1, Step);
        var y = ball.Node.Position.Y;

        _scene.Host.RunFrames(10, Step);

        // Had it kept falling at about 2 per second, ten frames would have moved it by more than
        // 0.4.
        Assert.Equal(y, ball.Node.Position.Y, 0.03f);
        Assert.True(_scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, 1, out var hit));
        Assert.Equal(ball.Node.Position.Y + 0.25f, hit.Point.Y, 1e-3f);
        // One body remains in the world, standing for the now static collider.
        Assert.Equal(1, _scene.World.BodyCount);
    }
}
