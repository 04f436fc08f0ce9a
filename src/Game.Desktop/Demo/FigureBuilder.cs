using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>A humanoid figure: a skeleton of bone nodes named after <see cref="HumanBodyBones"/>, drawn by primitives on the bones.</summary>
internal static class FigureBuilder
{
    public const float HipHeight = 0.95f;

    public static SceneObject Build(string name, Vector3 position, Quaternion rotation, Engine.Mathematics.Color team)
    {
        var shirt = Palette.Shirt(team);
        var shorts = Palette.Shorts(team);
        var root = new SceneObject(name);
        root.Node.SetPositionAndRotation(position, rotation);

        var hips = Bone(HumanBodyBones.Hips, root.Node, new Vector3(0f, HipHeight, 0f));
        Parts.Mesh("Pelvis", hips, Vector3.Zero, PrimitiveShape.Sphere, new Vector3(0.34f, 0.24f, 0.24f), shorts);
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0f, 0.1f, 0f));
        Parts.Mesh("Torso", spine, new Vector3(0f, 0.24f, 0f), PrimitiveShape.Capsule, new Vector3(0.38f, 0.21f, 0.26f), shirt);
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0f, 0.3f, 0f));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0f, 0.17f, 0f));
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0f, 0.1f, 0f));
        Parts.Mesh("Face", head, new Vector3(0f, 0.11f, 0f), PrimitiveShape.Sphere, new Vector3(0.27f, 0.3f, 0.28f), Palette.Skin);

        foreach (var (side, upperArm, lowerArm, hand, upperLeg, lowerLeg, foot) in new[]
                 {
                     (-1f, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
                         HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
                     (1f, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
                         HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
                 })
        {
            var shoulder = Bone(upperArm, chest, new Vector3(side * 0.25f, 0.1f, 0f));
            Parts.Mesh("Upper arm", shoulder, new Vector3(0f, -0.15f, 0f), PrimitiveShape.Capsule, new Vector3(0.12f, 0.15f, 0.12f), shirt);
            var elbow = Bone(lowerArm, shoulder, new Vector3(0f, -0.3f, 0f));
            Parts.Mesh("Forearm", elbow, new Vector3(0f, -0.13f, 0f), PrimitiveShape.Capsule, new Vector3(0.1f, 0.13f, 0.1f), Palette.Skin);
            var wrist = Bone(hand, elbow, new Vector3(0f, -0.28f, 0f));
            Parts.Mesh("Palm", wrist, Vector3.Zero, PrimitiveShape.Sphere, new Vector3(0.11f), Palette.Skin);

            var hip = Bone(upperLeg, hips, new Vector3(side * 0.1f, -0.06f, 0f));
            Parts.Mesh("Thigh", hip, new Vector3(0f, -0.21f, 0f), PrimitiveShape.Capsule, new Vector3(0.15f, 0.21f, 0.15f), shorts);
            var knee = Bone(lowerLeg, hip, new Vector3(0f, -0.42f, 0f));
            Parts.Mesh("Shin", knee, new Vector3(0f, -0.2f, 0f), PrimitiveShape.Capsule, new Vector3(0.12f, 0.2f, 0.12f), Palette.Skin);
            var ankle = Bone(foot, knee, new Vector3(0f, -0.41f, 0f));
            Parts.Mesh("Shoe", ankle, new Vector3(0f, -0.02f, 0.06f), PrimitiveShape.Box, new Vector3(0.12f, 0.07f, 0.25f), Palette.Shoe);
        }
        root.AddComponent<FigureMotion>();
        return root;
    }

    private static SceneNode Bone(HumanBodyBones bone, SceneNode parent, Vector3 localPosition) =>
        Parts.Node(bone.ToString(), parent, localPosition).Node;
}
