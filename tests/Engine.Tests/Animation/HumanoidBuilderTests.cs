/*
 * Checks the humanoid that HumanoidBuilder assembles: bone lookup, rest pose, materials, ball
 * socket and layers. Most tests create their own HumanoidRig, which starts an EngineHost, builds
 * the character under a root object and is disposed when the test ends. Positions are compared in
 * the root's own frame (x right, y up, z forward), so the limits read as heights and sides of the
 * body itself. The shared collection keeps these tests from running in parallel with other classes
 * that belong to it.
 */
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Animation;

[Collection(StaticStateCollection.Name)]
public sealed class HumanoidBuilderTests
{
    /// <summary>
    /// Each declared enum value becomes a theory case, so a bone added to the enum without a node
    /// built for it fails here.
    /// </summary>
    public static TheoryData<HumanBodyBones> AllBones() => new(Enum.GetValues<HumanBodyBones>());

    [Theory]
    [MemberData(nameof(AllBones))]
    public void GetBoneTransform_EveryHumanBone_IsTheBodysNodeOfThatName(HumanBodyBones bone)
    {
        using var rig = new HumanoidRig();
        var node = rig.Animator.GetBoneTransform(bone);
        Assert.NotNull(node);
        // The animator and the body must hand out the same node object, not two nodes that happen
        // to match.
        Assert.Same(rig.Body.GetBone(bone), node);
        // Node names matter beyond display: HumanoidRig.SoleHeight finds the shoes by looking for
        // "Foot" and "Toes" in parent names.
        Assert.Equal(bone.ToString(), node.Name);
        Assert.True(node.IsChildOf(rig.Root.Node));
    }

    [Fact]
    public void RestPose_StandsOnTheGroundWithHumanProportions()
    {
        using var rig = new HumanoidRig();
        float Y(HumanBodyBones bone) => rig.Local(bone).Y;

        Assert.InRange(Y(HumanBodyBones.Hips), 0.95f, 1.05f);
        Assert.True(Y(HumanBodyBones.Head) > Y(HumanBodyBones.Neck));
        Assert.True(Y(HumanBodyBones.Neck) > Y(HumanBodyBones.Chest));
        Assert.True(Y(HumanBodyBones.Chest) > Y(HumanBodyBones.Spine));
        Assert.True(Y(HumanBodyBones.Spine) > Y(HumanBodyBones.Hips));
        Assert.True(Y(HumanBodyBones.Hips) > Y(HumanBodyBones.LeftLowerLeg));
        Assert.True(Y(HumanBodyBones.LeftLowerLeg) > Y(HumanBodyBones.LeftFoot));
        Assert.InRange(Y(HumanBodyBones.Head), 1.5f, 1.75f);
        Assert.InRange(Y(HumanBodyBones.LeftUpperArm), 1.35f, 1.55f);
        // A hand below the hips means the arms hang at rest instead of stretching sideways.
        Assert.True(Y(HumanBodyBones.LeftHand) < Y(HumanBodyBones.Hips));
        // SoleHeight takes the lowest corner of the shoe boxes. If no box matches it returns
        // float.MaxValue, so missing shoes fail here too.
        Assert.InRange(rig.SoleHeight(), -0.01f, 0.01f);
        Assert.True(rig.Local(HumanBodyBones.LeftToes).Z > rig.Local(HumanBodyBones.LeftFoot).Z, "toes point forward (+Z)");
    }

    [Theory]
    [InlineData(HumanBodyBones.LeftUpperArm)]
    [InlineData(HumanBodyBones.LeftHand)]
    [InlineData(HumanBodyBones.LeftUpperLeg)]
    [InlineData(HumanBodyBones.LeftFoot)]
    [InlineData(HumanBodyBones.LeftToes)]
    public void RestPose_LeftBones_MirrorTheRightOnes(HumanBodyBones left)
    {
        using var rig = new HumanoidRig();
        var l = rig.Local(left);
        var r = rig.Local(HumanBones.Mirror(left));
        Assert.True(l.X < 0f, $"{left} is on the left (−X)");
        // Only x changes sign between the sides; height and depth must agree to four decimals.
        Assert.Equal(-l.X, r.X, 4);
        Assert.Equal(l.Y, r.Y, 4);
        Assert.Equal(l.Z, r.Z, 4);
    }

    [Fact]
    public void SetMaterial_RedressesTheClothesButNotTheSkin()
    {
        using var rig = new HumanoidRig();
        // These two checks pin down the setup: a bare head sphere and a clothed thigh capsule
        // exist before the material is swapped.
        Assert.Contains(rig.Body.Renderers, r => r.Shape == PrimitiveShape.Sphere && r.Node.Parent == rig.Bone(HumanBodyBones.Head));
        Assert.Contains(rig.Body.DressedRenderers, r => r.Shape == PrimitiveShape.Capsule && r.Node.Parent == rig.Bone(HumanBodyBones.LeftUpperLeg));
        var away = new Material("Away", new Color(0.9f, 0.2f, 0.2f, 1f));

        rig.Body.SetMaterial(away);

        Assert.Same(away, rig.Body.Material);
        Assert.All(rig.Body.DressedRenderers, r => Assert.Same(away, r.Material));
        // Single throws when HeadMesh is missing or doubled, so the skin check can't pass without
        // a head to look at.
        var head = rig.Body.Renderers.Single(r => r.Node.Parent == rig.Bone(HumanBodyBones.Head) && r.Node.Name == "HeadMesh");
        Assert.NotSame(away, head.Material);
        Assert.NotNull(head.Material);
    }

    [Fact]
    public void BallSocket_HangsUnderTheRightHand()
    {
        using var rig = new HumanoidRig();
        Assert.Same(rig.Bone(HumanBodyBones.RightHand), rig.Body.BallSocket.Parent);
        // A positive x in the root's frame is the character's right side.
        Assert.True(rig.Root.Node.InverseTransformPoint(rig.Body.BallSocket.Position).X > 0f);
    }

    [Fact]
    public void Build_OnALayer_PutsEveryPartOnIt()
    {
        using var host = new Engine.Hosting.EngineHost();
        // The layer has to be set before Build runs. HumanoidRig builds in its constructor, which
        // is why this test sets up its own host and root.
        var root = new Engine.Scenes.SceneObject("Character") { Layer = 9 };
        new HumanoidBuilder().Build(root, new Material("Team", Color.White));
        Assert.All(root.Node.SelfAndDescendants(), n => Assert.Equal(9, n.SceneObject.Layer));
    }
}
