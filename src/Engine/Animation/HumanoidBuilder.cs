using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Builds a humanoid character from primitives: a skeleton of scene nodes, a body drawn on it and its animator.</summary>
/// <remarks>
/// The model stands on y = 0 facing +Z (up +Y, right +X) with the hips about 1 m up and the head top about 1.8 m.
/// Every bone's rest rotation is the identity (arms hang straight down), which the humanoid clips are authored
/// against. The skeleton goes under a "Model" child of the root (the node a ragdoll helper sits on), the animator on
/// the root, so clip events reach the root's behaviours.
/// </remarks>
public sealed class HumanoidBuilder
{
    private const float LegSpread = 0.1f;
    private const float LegDrop = 0.06f;
    private const float UpperLegLength = 0.425f;
    private const float LowerLegLength = 0.425f;
    private const float AnkleHeight = 0.09f;
    private const float UpperArmLength = 0.29f;
    private const float LowerArmLength = 0.26f;

    /// <summary>The hips' height above the ground in the rest pose.</summary>
    public const float HipsHeight = AnkleHeight + LowerLegLength + UpperLegLength + LegDrop;

    /// <summary>Head and hands.</summary>
    public Material SkinMaterial { get; set; } = new("Skin", new Color(0.93f, 0.76f, 0.62f, 1f));

    /// <summary>Shoes and eyes.</summary>
    public Material DetailMaterial { get; set; } = new("Detail", new Color(0.12f, 0.12f, 0.14f, 1f));

    /// <summary>The controller the animator plays; null builds the standard humanoid controller.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Builds the model under <paramref name="root"/>, dressed in <paramref name="teamMaterial"/>, and binds the root's animator to it.</summary>
    public HumanoidBody Build(SceneObject root, Material teamMaterial)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(teamMaterial);
        var model = Child(root.Node, "Model", Vector3.Zero);
        var body = model.SceneObject.AddComponent<HumanoidBody>();
        var parts = new Parts(this, body, root.Layer);

        var hips = parts.Bone(HumanBodyBones.Hips, model, new Vector3(0f, HipsHeight, 0f));
        parts.Mesh(hips, PrimitiveShape.Capsule, new Vector3(0f, 0.02f, 0f), new Vector3(0.32f, 0.11f, 0.2f), parts.Team);
        var spine = parts.Bone(HumanBodyBones.Spine, hips, new Vector3(0f, 0.12f, 0f));
        parts.Mesh(spine, PrimitiveShape.Capsule, new Vector3(0f, 0.08f, 0f), new Vector3(0.28f, 0.11f, 0.18f), parts.Team);
        var chest = parts.Bone(HumanBodyBones.Chest, spine, new Vector3(0f, 0.17f, 0f));
        parts.Mesh(chest, PrimitiveShape.Capsule, new Vector3(0f, 0.11f, 0f), new Vector3(0.38f, 0.14f, 0.22f), parts.Team);
        var neck = parts.Bone(HumanBodyBones.Neck, chest, new Vector3(0f, 0.23f, 0f));
        parts.Mesh(neck, PrimitiveShape.Capsule, new Vector3(0f, 0.05f, 0f), new Vector3(0.09f, 0.06f, 0.09f), parts.Skin);
        var head = parts.Bone(HumanBodyBones.Head, neck, new Vector3(0f, 0.1f, 0f));
        parts.Mesh(head, PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.24f, 0.26f, 0.25f), parts.Skin);
        parts.Mesh(head, PrimitiveShape.Sphere, new Vector3(-0.045f, 0.14f, 0.115f), new Vector3(0.04f, 0.04f, 0.03f), parts.Detail, "LeftEye");
        parts.Mesh(head, PrimitiveShape.Sphere, new Vector3(0.045f, 0.14f, 0.115f), new Vector3(0.04f, 0.04f, 0.03f), parts.Detail, "RightEye");

        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0f;
            var shoulder = Child(chest, left ? "LeftShoulder" : "RightShoulder", new Vector3(0.07f * side, 0.19f, 0f));
            parts.Mesh(shoulder, PrimitiveShape.Sphere, new Vector3(0.07f * side, -0.015f, 0f), new Vector3(0.13f, 0.12f, 0.13f), parts.Team);
            var upperArm = parts.Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, shoulder, new Vector3(0.11f * side, -0.02f, 0f));
            parts.Mesh(upperArm, PrimitiveShape.Capsule, new Vector3(0f, -UpperArmLength / 2f, 0f), new Vector3(0.1f, UpperArmLength / 2f + 0.03f, 0.1f), parts.Team);
            var lowerArm = parts.Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new Vector3(0f, -UpperArmLength, 0f));
            parts.Mesh(lowerArm, PrimitiveShape.Capsule, new Vector3(0f, -LowerArmLength / 2f, 0f), new Vector3(0.085f, LowerArmLength / 2f + 0.02f, 0.085f), parts.Team);
            var hand = parts.Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new Vector3(0f, -LowerArmLength, 0f));
            parts.Mesh(hand, PrimitiveShape.Box, new Vector3(0f, -0.06f, 0.005f), new Vector3(0.045f, 0.11f, 0.085f), parts.Skin);
            if (!left)
                body.BallSocket = Child(hand, "BallSocket", new Vector3(-0.1f, -0.08f, 0.02f));

            var upperLeg = parts.Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(LegSpread * side, -LegDrop, 0f));
            parts.Mesh(upperLeg, PrimitiveShape.Capsule, new Vector3(0f, -UpperLegLength / 2f, 0f), new Vector3(0.15f, UpperLegLength / 2f + 0.04f, 0.15f), parts.Team);
            var lowerLeg = parts.Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new Vector3(0f, -UpperLegLength, 0f));
            parts.Mesh(lowerLeg, PrimitiveShape.Capsule, new Vector3(0f, -LowerLegLength / 2f, 0f), new Vector3(0.12f, LowerLegLength / 2f + 0.02f, 0.12f), parts.Team);
            var foot = parts.Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new Vector3(0f, -LowerLegLength, 0f));
            parts.Mesh(foot, PrimitiveShape.Box, new Vector3(0f, -AnkleHeight / 2f, 0.03f), new Vector3(0.1f, AnkleHeight, 0.2f), parts.Detail);
            var toes = parts.Bone(left ? HumanBodyBones.LeftToes : HumanBodyBones.RightToes, foot, new Vector3(0f, -0.07f, 0.13f));
            parts.Mesh(toes, PrimitiveShape.Box, new Vector3(0f, 0f, 0.035f), new Vector3(0.1f, 0.04f, 0.07f), parts.Detail);
        }

        body.SetMaterial(teamMaterial);
        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        for (var i = 0; i < HumanBones.Count; i++)
            animator.SetBone((HumanBodyBones)i, body.GetBone((HumanBodyBones)i));
        animator.Controller = Controller ?? HumanoidAnimations.CreateController();
        body.Animator = animator;
        return body;
    }

    private static SceneNode Child(SceneNode parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(parent.SceneObject.Scene, name) { Layer = parent.SceneObject.Layer };
        child.Node.SetParent(parent, worldPositionStays: false);
        child.Node.LocalPosition = localPosition;
        return child.Node;
    }

    private sealed class Parts(HumanoidBuilder builder, HumanoidBody body, int layer)
    {
        public readonly Material? Team = null;
        public readonly Material Skin = builder.SkinMaterial;
        public readonly Material Detail = builder.DetailMaterial;

        public SceneNode Bone(HumanBodyBones bone, SceneNode parent, Vector3 localPosition)
        {
            var node = Child(parent, bone.ToString(), localPosition);
            body.SetBone(bone, node);
            return node;
        }

        /// <summary>A primitive on its own child node, so its scale stays off the bone's children; a null material means the team's.</summary>
        public void Mesh(SceneNode bone, PrimitiveShape shape, Vector3 offset, Vector3 size, Material? material, string? name = null)
        {
            var node = Child(bone, name ?? bone.Name + "Mesh", offset);
            node.LocalScale = size;
            node.SceneObject.Layer = layer;
            var renderer = node.SceneObject.AddComponent<MeshRenderer>();
            renderer.Shape = shape;
            renderer.Material = material;
            body.AddRenderer(renderer, dressed: material is null);
        }
    }
}
