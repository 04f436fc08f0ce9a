/*
 * Tests hinge and ball-socket joints: their angular limits, how firmly the anchor holds, collision
 * between joined bodies, and the joint's end when a body is destroyed. Two tests hang a bar from a
 * kinematic anchor through Pendulum; the collision test joins two weightless boxes. The bodies are
 * made first, then the joint is added to one and configured with the other, an anchor point and an
 * axis, and only then is the host stepped.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class JointTests : IDisposable
{
    private const double Step = 0.02;
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>A 1-long bar hanging from a fixed block whose bottom is at y = 2.</summary>
    private (RigidBody Anchor, RigidBody Bar) Pendulum()
    {
        // Centre 2.1 less half of 0.2 puts the bottom at y = 2, where the bar's top (1.5 + 0.5)
        // also lies, so a joint anchored there starts with no gap.
        var anchor = _scene.Box("Anchor", new Vector3(0f, 2.1f, 0f), new Vector3(0.2f)).SceneObject.AddComponent<RigidBody>();
        anchor.IsKinematic = true;
        var bar = _scene.Box("Bar", new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 1f, 0.1f)).SceneObject.AddComponent<RigidBody>();
        return (anchor, bar);
    }

    private static float Tilt(SceneNode node) => Vectors.Angle(node.Up, Vector3.UnitY);

    /// <summary>
    /// Yaw of the bar's right axis after flattening it onto the ground plane. Swinging past 90°
    /// about Z turns that projection from +X to −X and reads as 180°, which is why the free hinge
    /// row allows 180° of twist.
    /// </summary>
    private static float Twist(SceneNode node) =>
        Vectors.SignedAngle(Vector3.UnitX, Vectors.ProjectOnPlane(node.Right, Vector3.UnitY), Vector3.UnitY);

    public static TheoryData<string, float, Vector3, Vector3, float, float> Limits() => new()
    {
        // name, limit, push at the bar's centre, spin, largest tilt allowed, largest twist allowed
        { "hinge held at 30°", 30f, new Vector3(5f, 0f, 0f), Vector3.Zero, 30f, 1f },
        { "hinge free", 180f, new Vector3(5f, 0f, 0f), Vector3.Zero, 180f, 180f },
        { "socket swing held at 20°", 20f, new Vector3(3f, 0f, 4f), Vector3.Zero, 20f, 180f },
        { "socket twist held at 15°", 20f, Vector3.Zero, new Vector3(0f, 20f, 0f), 1f, 15f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Joint_PushedHard_StaysWithinItsLimitsAndKeepsTheAnchor(string name, float limit, Vector3 push, Vector3 spin,
        float maxTilt, float maxTwist)
    {
        var (anchor, bar) = Pendulum();
        PhysicsJoint joint;
        // The row's name picks the joint type, so a new hinge row must start with "hinge" in lower
        // case.
        if (name.StartsWith("hinge", StringComparison.Ordinal))
        {
            var hinge = bar.SceneObject.AddComponent<HingeJoint>();
            hinge.Configure(anchor, new Vector3(0f, 2f, 0f), Vector3.UnitZ, -limit, limit);
            joint = hinge;
        }
        else
        {
            var socket = bar.SceneObject.AddComponent<BallSocketJoint>();
            socket.Configure(anchor, new Vector3(0f, 2f, 0f), -Vector3.UnitY, limit, -15f, 15f);
            joint = socket;
        }
        _scene.Host.RunFrames(1, Step);
        bar.AddForce(push, ForceMode.VelocityChange);
        bar.AngularVelocity = spin;

        // Peaks over the 2 s run (100 × 0.02) are kept, since a limit broken for a moment would
        // not show in the final pose.
        float tilt = 0f, twist = 0f, separation = 0f;
        for (var i = 0; i < 100; i++)
        {
            _scene.Host.RunFrames(1, Step);
            tilt = MathF.Max(tilt, Tilt(bar.Node));
            twist = MathF.Max(twist, MathF.Abs(Twist(bar.Node)));
            separation = MathF.Max(separation, joint.AnchorSeparation);
        }

        Assert.True(joint.IsBuilt);
        // Limits are soft in Jitter2: a few degrees of give under a hard blow.
        Assert.True(tilt <= maxTilt + 4f, $"{name}: tilted {tilt:F1}°");
        // Bites on the free hinge row alone, the others having a tilt limit below 90°. It shows
        // that the push used on the held hinge can swing an unlimited one past level.
        Assert.True(maxTilt < 90f || tilt > 90f, $"{name}: a free hinge should swing up, got {tilt:F1}°");
        Assert.True(maxTwist >= 180f || twist <= maxTwist + 4f, $"{name}: twisted {twist:F1}°");
        // Guards against an idle pass: with a 15° limit the spin must carry the bar beyond 10°.
        Assert.True(spin == Vector3.Zero || twist > maxTwist - 5f, $"{name}: the spin should reach the twist limit, got {twist:F1}°");
        Assert.True(separation < 0.05f, $"{name}: the anchor opened by {separation:F3}");
    }

    [Fact]
    public void JoinedBodies_DoNotCollide_UnlessAsked()
    {
        // Two floating boxes that overlap by 0.4, joined where they overlap.
        RigidBody Block(string name, float x)
        {
            var body = _scene.Box(name, new Vector3(x, 5f, 0f), Vector3.One).SceneObject.AddComponent<RigidBody>();
            body.UseGravity = false;
            return body;
        }
        var a = Block("A", 0f);
        var b = Block("B", 0.6f);
        var socket = b.SceneObject.AddComponent<BallSocketJoint>();
        socket.Configure(a, new Vector3(0.3f, 5f, 0f), Vector3.UnitX, 180f, -180f, 180f);
        _scene.Host.RunFor(0.5, Step);
        Assert.Equal(0f, a.Node.Position.X, 1e-3f);
        Assert.Equal(0.6f, b.Node.Position.X, 1e-3f);

        socket.EnableCollision = true;
        _scene.Host.RunFor(0.5, Step);

        // Adds travel and rotation because the solver may separate the boxes by turning them about
        // the shared anchor as well as by shifting them.
        var moved = MathF.Abs(a.Node.Position.X) + MathF.Abs(b.Node.Position.X - 0.6f) +
                    Rotations.Angle(a.Node.Rotation, Quaternion.Identity) + Rotations.Angle(b.Node.Rotation, Quaternion.Identity);
        Assert.True(moved > 0.01f, $"the overlap should push the blocks, moved {moved}");
    }

    [Fact]
    public void DestroyingOneBody_RemovesTheJoint_TheOtherFallsFree()
    {
        var (anchor, bar) = Pendulum();
        var hinge = bar.SceneObject.AddComponent<HingeJoint>();
        hinge.Configure(anchor, new Vector3(0f, 2f, 0f), Vector3.UnitZ, -10f, 10f);
        _scene.Host.RunFor(0.5, Step);
        Assert.True(hinge.IsBuilt);

        SceneObject.Destroy(anchor.SceneObject);
        _scene.Host.RunFor(0.5, Step);

        Assert.False(hinge.IsBuilt);
        // Half a second of free fall drops the bar about 1.2 from 1.5, well below 1; a bar still
        // hinged within ±10° would stay near 1.5.
        Assert.True(bar.Node.Position.Y < 1f, $"y = {bar.Node.Position.Y}");
    }
}
