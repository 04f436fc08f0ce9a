using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The humanoid's skeleton and body as data: nodes with their rest offsets and the primitives drawn on them. The
/// builder makes scene nodes from it; clip authoring uses it to keep poses on the ground.
/// </summary>
/// <remarks>Rest rotations are all the identity: the figure stands on y = 0 facing +Z, arms hanging.</remarks>
internal static class HumanoidLayout
{
    public const float UpperArmLength = 0.29f;
    public const float LowerArmLength = 0.26f;
    public const float UpperLegLength = 0.425f;
    public const float LowerLegLength = 0.425f;
    public const float AnkleHeight = 0.09f;
    public const float LegSpread = 0.1f;
    public const float LegDrop = 0.06f;
    public const float HipsHeight = AnkleHeight + LowerLegLength + UpperLegLength + LegDrop;

    /// <summary>One node: its humanoid bone (if it is one), name, parent (index, −1 for the model node) and rest offset.</summary>
    public readonly record struct NodeEntry(HumanBodyBones? Bone, string Name, int Parent, Vector3 Offset);

    /// <summary>A primitive on its own child node of <see cref="Node"/>, with its size as the node's scale.</summary>
    public readonly record struct PartEntry(int Node, string Name, PrimitiveShape Shape, Vector3 Offset, Vector3 Size, PartLook Look);

    public enum PartLook
    {
        Team,
        Skin,
        Detail,
    }

    public static readonly NodeEntry[] Nodes = BuildNodes(out _parts);

    private static readonly PartEntry[] _parts;

    public static IReadOnlyList<PartEntry> Parts => _parts;

    /// <summary>Index of the node that holds a held ball (under the right hand).</summary>
    public static readonly int BallSocket = Array.FindIndex(Nodes, n => n.Name == "BallSocket");

    private static NodeEntry[] BuildNodes(out PartEntry[] parts)
    {
        var nodes = new List<NodeEntry>();
        var partList = new List<PartEntry>();
        int Node(HumanBodyBones? bone, string name, int parent, Vector3 offset)
        {
            nodes.Add(new NodeEntry(bone, name, parent, offset));
            return nodes.Count - 1;
        }
        int Bone(HumanBodyBones bone, int parent, Vector3 offset) => Node(bone, bone.ToString(), parent, offset);
        void Part(int node, PrimitiveShape shape, Vector3 offset, Vector3 size, PartLook look, string? name = null) =>
            partList.Add(new PartEntry(node, name ?? nodes[node].Name + "Mesh", shape, offset, size, look));

        var hips = Bone(HumanBodyBones.Hips, -1, new Vector3(0f, HipsHeight, 0f));
        Part(hips, PrimitiveShape.Capsule, new Vector3(0f, 0.02f, 0f), new Vector3(0.32f, 0.11f, 0.2f), PartLook.Team);
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0f, 0.12f, 0f));
        Part(spine, PrimitiveShape.Capsule, new Vector3(0f, 0.08f, 0f), new Vector3(0.28f, 0.11f, 0.18f), PartLook.Team);
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0f, 0.17f, 0f));
        Part(chest, PrimitiveShape.Capsule, new Vector3(0f, 0.11f, 0f), new Vector3(0.38f, 0.14f, 0.22f), PartLook.Team);
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0f, 0.23f, 0f));
        Part(neck, PrimitiveShape.Capsule, new Vector3(0f, 0.05f, 0f), new Vector3(0.09f, 0.06f, 0.09f), PartLook.Skin);
        var head = Bone(HumanBodyBones.Head, neck, new Vector3(0f, 0.1f, 0f));
        Part(head, PrimitiveShape.Sphere, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.24f, 0.26f, 0.25f), PartLook.Skin);
        Part(head, PrimitiveShape.Sphere, new Vector3(-0.045f, 0.14f, 0.115f), new Vector3(0.04f, 0.04f, 0.03f), PartLook.Detail, "LeftEye");
        Part(head, PrimitiveShape.Sphere, new Vector3(0.045f, 0.14f, 0.115f), new Vector3(0.04f, 0.04f, 0.03f), PartLook.Detail, "RightEye");

        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0f;
            HumanBodyBones Pick(HumanBodyBones l, HumanBodyBones r) => left ? l : r;
            var shoulder = Node(null, left ? "LeftShoulder" : "RightShoulder", chest, new Vector3(0.07f * side, 0.19f, 0f));
            Part(shoulder, PrimitiveShape.Sphere, new Vector3(0.07f * side, -0.015f, 0f), new Vector3(0.13f, 0.12f, 0.13f), PartLook.Team);
            var upperArm = Bone(Pick(HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm), shoulder, new Vector3(0.11f * side, -0.02f, 0f));
            Part(upperArm, PrimitiveShape.Capsule, new Vector3(0f, -UpperArmLength / 2f, 0f), new Vector3(0.1f, UpperArmLength / 2f + 0.03f, 0.1f), PartLook.Team);
            var lowerArm = Bone(Pick(HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm), upperArm, new Vector3(0f, -UpperArmLength, 0f));
            Part(lowerArm, PrimitiveShape.Capsule, new Vector3(0f, -LowerArmLength / 2f, 0f), new Vector3(0.085f, LowerArmLength / 2f + 0.02f, 0.085f), PartLook.Team);
            var hand = Bone(Pick(HumanBodyBones.LeftHand, HumanBodyBones.RightHand), lowerArm, new Vector3(0f, -LowerArmLength, 0f));
            Part(hand, PrimitiveShape.Box, new Vector3(0f, -0.06f, 0.005f), new Vector3(0.045f, 0.11f, 0.085f), PartLook.Skin);
            if (!left)
                Node(null, "BallSocket", hand, new Vector3(-0.1f, -0.08f, 0.02f));

            var upperLeg = Bone(Pick(HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg), hips, new Vector3(LegSpread * side, -LegDrop, 0f));
            Part(upperLeg, PrimitiveShape.Capsule, new Vector3(0f, -UpperLegLength / 2f, 0f), new Vector3(0.15f, UpperLegLength / 2f + 0.04f, 0.15f), PartLook.Team);
            var lowerLeg = Bone(Pick(HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg), upperLeg, new Vector3(0f, -UpperLegLength, 0f));
            Part(lowerLeg, PrimitiveShape.Capsule, new Vector3(0f, -LowerLegLength / 2f, 0f), new Vector3(0.12f, LowerLegLength / 2f + 0.02f, 0.12f), PartLook.Team);
            var foot = Bone(Pick(HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot), lowerLeg, new Vector3(0f, -LowerLegLength, 0f));
            Part(foot, PrimitiveShape.Box, new Vector3(0f, -AnkleHeight / 2f, 0.03f), new Vector3(0.1f, AnkleHeight, 0.2f), PartLook.Detail);
            var toes = Bone(Pick(HumanBodyBones.LeftToes, HumanBodyBones.RightToes), foot, new Vector3(0f, -0.07f, 0.13f));
            Part(toes, PrimitiveShape.Box, new Vector3(0f, 0f, 0.035f), new Vector3(0.1f, 0.04f, 0.07f), PartLook.Detail);
        }
        parts = partList.ToArray();
        return nodes.ToArray();
    }

    /// <summary>
    /// How far the lowest point of the body is above the ground in a pose (model space, the model node at the
    /// origin). <paramref name="world"/> receives each node's model-space matrix.
    /// </summary>
    public static float LowestPoint(AnimationPose pose, Matrix4x4[] world)
    {
        for (var i = 0; i < Nodes.Length; i++)
        {
            var entry = Nodes[i];
            var rotation = entry.Bone is { } bone ? pose.Rotations[(int)bone] : Quaternion.Identity;
            var offset = entry.Bone == HumanBodyBones.Hips ? pose.HipsPosition : entry.Offset;
            var local = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset);
            world[i] = entry.Parent < 0 ? local : local * world[entry.Parent];
        }
        var lowest = float.MaxValue;
        foreach (var part in _parts)
        {
            var m = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(part.Offset) * world[part.Node];
            lowest = MathF.Min(lowest, Lowest(part.Shape, m));
        }
        return lowest;
    }

    /// <summary>The lowest y of a unit primitive transformed by <paramref name="m"/> (row vectors).</summary>
    private static float Lowest(PrimitiveShape shape, Matrix4x4 m)
    {
        // Row i of the linear part is where local axis i goes; its Y is that axis's height change.
        var ax = MathF.Abs(m.M12);
        var ay = MathF.Abs(m.M22);
        var az = MathF.Abs(m.M32);
        var centre = m.M42;
        var sphere = 0.5f * MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32);
        return shape switch
        {
            PrimitiveShape.Box => centre - 0.5f * (ax + ay + az),
            PrimitiveShape.Sphere => centre - sphere,
            PrimitiveShape.Capsule => centre - 0.5f * ay - sphere,
            _ => centre,
        };
    }
}
