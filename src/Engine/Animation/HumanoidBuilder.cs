using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Builds a humanoid character from primitives: a skeleton of scene nodes, a body drawn on it and its animator.</summary>
/// <remarks>
/// The model stands on y = 0 facing +Z (up +Y, right +X), the hips 1 m up, the top of the head about 1.85 m. Every
/// bone's rest rotation is the identity (arms hanging straight down), which the humanoid clips are authored against.
/// The skeleton goes under a "Model" child of the root (the node a ragdoll helper sits on) and the animator on the
/// root, so clip events reach the root's behaviours. Capsules draw the torso and limbs, a sphere the head, boxes the
/// hands and shoes; shoulders are extra nodes between the chest and the upper arms.
/// </remarks>
public sealed class HumanoidBuilder
{
    /// <summary>The hips' height above the ground in the rest pose.</summary>
    public const float HipsHeight = HumanoidLayout.HipsHeight;

    /// <summary>Head, neck and hands.</summary>
    public Material SkinMaterial { get; set; } = new("Skin", new Color(0.93f, 0.76f, 0.62f, 1f));

    /// <summary>Shoes and eyes.</summary>
    public Material DetailMaterial { get; set; } = new("Detail", new Color(0.12f, 0.12f, 0.14f, 1f));

    /// <summary>The controller the animator plays; null plays <see cref="HumanoidAnimations.Shared"/>.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Builds the model under <paramref name="root"/>, dressed in <paramref name="teamMaterial"/>, and binds the root's animator to it.</summary>
    public HumanoidBody Build(SceneObject root, Material teamMaterial)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(teamMaterial);
        var model = Child(root.Node, "Model", Vector3.Zero);
        var body = model.SceneObject.AddComponent<HumanoidBody>();

        var nodes = new SceneNode[HumanoidLayout.Nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            var entry = HumanoidLayout.Nodes[i];
            nodes[i] = Child(entry.Parent < 0 ? model : nodes[entry.Parent], entry.Name, entry.Offset);
            if (entry.Bone is { } bone)
                body.SetBone(bone, nodes[i]);
        }
        body.BallSocket = nodes[HumanoidLayout.BallSocket];

        foreach (var part in HumanoidLayout.Parts)
        {
            var node = Child(nodes[part.Node], part.Name, part.Offset);
            node.LocalScale = part.Size;
            var renderer = node.SceneObject.AddComponent<MeshRenderer>();
            renderer.Shape = part.Shape;
            renderer.Material = part.Look switch
            {
                HumanoidLayout.PartLook.Skin => SkinMaterial,
                HumanoidLayout.PartLook.Detail => DetailMaterial,
                _ => null,
            };
            body.AddRenderer(renderer, dressed: part.Look == HumanoidLayout.PartLook.Team);
        }
        body.SetMaterial(teamMaterial);

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        for (var i = 0; i < HumanBones.Count; i++)
            animator.SetBone((HumanBodyBones)i, body.GetBone((HumanBodyBones)i));
        animator.Controller = Controller ?? HumanoidAnimations.Shared;
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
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
}
