/*
 * Builds a tree of empty scene nodes laid out like a human body and returns them keyed by bone.
 * Build places the root, hangs "Model" under it, then adds the trunk and both sides; the local
 * function Bone records each node that Child creates. Each offset is relative to the parent, so a
 * parent must exist first and moving it moves everything below. The root and "Model" are not in
 * the returned map.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;

namespace Testing;

/// <summary>A procedural humanoid skeleton of plain nodes, about 1.9 units tall, feet on the plane of its root.</summary>
public static class HumanoidSkeleton
{
    /// <summary>Builds a character root with a "Model" child holding the bone hierarchy; returns the bones by role.</summary>
    /// <param name="armsDown">Arms hanging at the sides; otherwise stretched sideways (T pose).</param>
    /// <param name="yaw">Turn of the whole character about the vertical, in degrees.</param>
    public static Dictionary<HumanBodyBones, SceneNode> Build(Vector3 feetPosition, bool armsDown = true, float yaw = 0f)
    {
        var root = new SceneObject("Character");
        root.Node.Position = feetPosition;
        root.Node.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        var model = Child("Model", root.Node, Vector3.Zero);
        var bones = new Dictionary<HumanBodyBones, SceneNode>();

        SceneNode Bone(HumanBodyBones bone, SceneNode parent, Vector3 local)
        {
            var node = Child(bone.ToString(), parent, local);
            bones[bone] = node;
            return node;
        }

        // Heights add up along the chain: 1 + 0.15 + 0.2 + 0.2 + 0.1 puts the head node 1.65 above
        // the feet position.
        var hips = Bone(HumanBodyBones.Hips, model, new Vector3(0f, 1f, 0f));
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0f, 0.15f, 0f));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0f, 0.2f, 0f));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0f, 0.2f, 0f));
        Bone(HumanBodyBones.Head, neck, new Vector3(0f, 0.1f, 0f));
        // The first value is the sign of X: left bones lie at negative X, right ones at positive
        // X.
        foreach (var (side, upperArm, lowerArm, hand, upperLeg, lowerLeg, foot, toes) in new[]
                 {
                     (-1f, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
                         HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, HumanBodyBones.LeftToes),
                     (1f, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
                         HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, HumanBodyBones.RightToes),
                 })
        {
            var shoulder = Bone(upperArm, chest, new Vector3(side * 0.2f, 0.15f, 0f));
            var armStep = armsDown ? new Vector3(0f, -0.3f, 0f) : new Vector3(side * 0.3f, 0f, 0f);
            var elbow = Bone(lowerArm, shoulder, armStep);
            // Scales the 0.3 upper arm step to a 0.25 forearm in either pose. Hanging, the hand
            // ends at 1.5 - 0.3 - 0.25 = 0.95.
            Bone(hand, elbow, armStep * (0.25f / 0.3f));
            var hip = Bone(upperLeg, hips, new Vector3(side * 0.1f, -0.05f, 0f));
            var knee = Bone(lowerLeg, hip, new Vector3(0f, -0.45f, 0f));
            var ankle = Bone(foot, knee, new Vector3(0f, -0.42f, 0f));
            // The leg offsets leave the toes 0.02 above the root's plane. They point along +Z, so
            // the character faces +Z at yaw 0.
            Bone(toes, ankle, new Vector3(0f, -0.06f, 0.12f));
        }
        return bones;
    }

    private static SceneNode Child(string name, SceneNode parent, Vector3 localPosition)
    {
        var node = new SceneObject(name).Node;
        // Keeps the local rotation at identity, so the bone turns with the root's yaw. Keeping the
        // world pose would leave a counter-rotation that setting LocalPosition does not remove.
        node.SetParent(parent, worldPositionStays: false);
        node.LocalPosition = localPosition;
        return node;
    }
}
