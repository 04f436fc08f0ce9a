/*
 * Exercises a ragdoll built over a humanoid skeleton, first while it follows the bones and then
 * once physics drives it. A rig starts with kinematic bodies and disabled colliders;
 * SetPhysical(true) hands it to the simulation, after which a push on ForceBody makes it fall. The
 * falling tests step the host until the bodies sleep, with a limit of 5 s. The constructor lays
 * the ground they land on.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Testing;

namespace Engine.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class RagdollRigTests : IDisposable
{
    private const double Step = 0.02;
    private readonly PhysicsScene _scene = new();

    public RagdollRigTests() => _scene.Ground();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Build_WeighsLikeAHumanOnTheRagdollLayer_AndStartsAnimated()
    {
        var bones = HumanoidSkeleton.Build(Vector3.Zero);
        var rig = RagdollRig.Build(bones, new RagdollRigSettings());

        Assert.Equal(70f, rig.TotalMass, 1e-3f);
        Assert.Equal(12, rig.Bodies.Count);
        Assert.True(rig.TryGetBody(HumanBodyBones.Chest, out var chest));
        Assert.Same(chest, rig.ForceBody);
        Assert.Equal(HumanBodyBones.Chest, rig.ForceBone);
        Assert.True(rig.TryGetBody(HumanBodyBones.LeftUpperLeg, out var thigh));
        Assert.True(rig.TryGetBody(HumanBodyBones.LeftUpperArm, out var arm));
        Assert.True(thigh.Mass > arm.Mass);
        Assert.All(rig.Bodies, b => Assert.Equal(PhysicsLayers.Ragdoll, b.SceneObject.Layer));
        Assert.All(rig.Bodies, b => Assert.True(b.IsKinematic));
        Assert.All(rig.Colliders, c => Assert.False(c.Enabled));
        // Twelve bodies linked into one tree need one joint fewer than there are bodies.
        Assert.Equal(11, rig.Joints.Count);
        Assert.Equal(4, rig.Joints.OfType<HingeJoint>().Count());
        // Colliders off: nothing of the ragdoll is in the way of a query.
        Assert.True(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal("Ground", hit.Collider!.Name);
    }

    [Fact]
    public void Build_WithoutEnoughBones_SaysWhichAreMissing()
    {
        var bones = HumanoidSkeleton.Build(Vector3.Zero);
        // One missing bone is enough to stop the build, and the message must name it so the caller
        // can tell which to supply.
        bones.Remove(HumanBodyBones.LeftLowerLeg);
        var error = Assert.Throws<ArgumentException>(() => RagdollRig.Build(bones));
        Assert.Contains("LeftLowerLeg", error.Message);
    }

    [Fact]
    public void AnimatedRagdoll_FollowsItsBones()
    {
        var bones = HumanoidSkeleton.Build(Vector3.Zero);
        var rig = RagdollRig.Build(bones);
        _scene.Host.RunFrames(3, Step);
        rig.TryGetBody(HumanBodyBones.Head, out var head);
        var before = head.WorldCenterOfMass;

        // Moves the root above the hips, so the bones shift through their hierarchy and the bodies
        // must pick the change up from there.
        bones[HumanBodyBones.Hips].Root.Position = new Vector3(3f, 0f, 1f);
        _scene.Host.RunFrames(2, Step);

        VectorAssert.Near(before + new Vector3(3f, 0f, 1f), head.WorldCenterOfMass, 1e-4f, "head");
        // The hips stood at (0, 1, 0) and must be exactly at (3, 1, 1): while animated, the bodies
        // follow the bones and must not disturb them.
        Assert.Equal(new Vector3(0f, 1f, 0f) + new Vector3(3f, 0f, 1f), bones[HumanBodyBones.Hips].Position);
    }

    [Fact]
    public void RagdollUnderAStandingAgent_ComesToRestAndSleeps()
    {
        var bones = HumanoidSkeleton.Build(new Vector3(0f, 0.02f, 0f));
        var root = bones[HumanBodyBones.Hips].Root;
        var agent = root.SceneObject.AddComponent<Engine.Navigation.NavAgent>();
        agent.Area = new Engine.Navigation.NavArea(0.02f).AddRectangle(new Vector2(-5f, -5f), new Vector2(5f, 5f));
        // The agent sits on the skeleton's root and stays there, stopped, while the ragdoll is
        // physical; its presence must not keep the bodies awake.
        agent.Stop();
        var rig = RagdollRig.Build(bones);
        _scene.Host.RunFrames(2, Step);

        // Comes before the push, because the bodies are kinematic until this call.
        rig.SetPhysical(true);
        rig.ForceBody.AddForce(new Vector3(0f, 2f, -6f), ForceMode.VelocityChange);
        _scene.Host.RunFrames(2, Step);

        Assert.True(_scene.Host.RunUntil(() => rig.Bodies.All(b => b.IsSleeping), 5.0, Step),
            $"still awake: {string.Join(", ", rig.Bodies.Where(b => !b.IsSleeping).Select(b => b.Name))}");
    }

    public static TheoryData<string, bool, float, Vector3> Falls() => new()
    {
        { "arms down, pushed back", true, 0f, new Vector3(0f, 2f, -6f) },
        { "arms down, blown away", true, 0f, new Vector3(0f, 3f, -12f) },
        { "T pose, turned, pushed sideways", false, 90f, new Vector3(5f, 3f, 1f) },
        { "arms down, turned, tipped over", true, 30f, new Vector3(0.3f, 0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void PhysicalRagdoll_Pushed_ComesToRestOnTheGroundInOnePiece(string name, bool armsDown, float yaw, Vector3 push)
    {
        var bones = HumanoidSkeleton.Build(new Vector3(0f, 0.02f, 0f), armsDown, yaw);
        var rig = RagdollRig.Build(bones);
        // Node distances in the untouched pose, stored in the order of rig.Joints so that rest[i]
        // below belongs to joint i.
        var rest = rig.Joints.Select(j => Vector3.Distance(j.Node.Position, j.ConnectedBody!.Node.Position)).ToArray();
        // Standing still long enough for the animated (kinematic) bodies to fall asleep, as a waiting character's do.
        _scene.Host.RunFor(1.5, Step);

        rig.SetPhysical(true);
        rig.ForceBody.AddForce(push, ForceMode.VelocityChange);

        var worstStretch = 0f;
        var frames = 0;
        var settled = _scene.Host.RunUntil(() =>
        {
            // The first check is skipped, so that sleep left over from the standing phase cannot
            // count as having settled.
            if (frames++ == 0)
                return false;
            for (var i = 0; i < rig.Joints.Count; i++)
            {
                var joint = rig.Joints[i];
                var length = Vector3.Distance(joint.Node.Position, joint.ConnectedBody!.Node.Position);
                Assert.False(float.IsNaN(length), $"{name}: NaN at {joint.Node.Name}");
                // Stretch is a share of the rest distance: 0.42 against 0.40 gives 0.05, half of
                // the 0.1 allowed.
                worstStretch = MathF.Max(worstStretch, MathF.Abs(length - rest[i]) / rest[i]);
                // The anchors can slip apart sideways while the node distance hardly changes, so
                // their gap is measured as well.
                worstStretch = MathF.Max(worstStretch, joint.AnchorSeparation / rest[i]);
            }
            return rig.Bodies.All(b => b.IsSleeping);
        }, 5.0, Step);

        Assert.True(settled, $"{name}: still moving after 5 s: {string.Join(", ", rig.Bodies.Select(b => $"{b.Name} {b.Velocity.Length():F2}"))}");
        Assert.True(worstStretch <= 0.1f, $"{name}: a joint stretched by {worstStretch:P0}");
        // Walks the bones rather than the bodies, since the skeleton is what must end up above the
        // ground.
        foreach (var (bone, node) in bones)
            Assert.True(node.Position.Y > 0f && float.IsFinite(node.Position.X + node.Position.Z), $"{name}: {bone} at {node.Position}");
        // A body frozen upright would pass the checks above, so the head must be low too.
        Assert.True(bones[HumanBodyBones.Head].Position.Y < 0.5f, $"{name}: the body did not fall ({bones[HumanBodyBones.Head].Position})");
        Assert.True(rig.Bodies.All(b => b.Velocity == Vector3.Zero), $"{name}: asleep but moving");
    }
}
