using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>A host with one built humanoid standing at the origin facing +Z.</summary>
internal sealed class HumanoidRig : IDisposable
{
    public HumanoidRig()
    {
        Host = new EngineHost();
        Root = new SceneObject("Character");
        Team = new Material("Home", new Color(0.2f, 0.4f, 0.9f, 1f));
        Body = new HumanoidBuilder().Build(Root, Team);
    }

    public EngineHost Host { get; }

    public SceneObject Root { get; }

    public Material Team { get; }

    public HumanoidBody Body { get; }

    public Animator Animator => Body.Animator;

    public SceneNode Bone(HumanBodyBones bone) => Animator.GetBoneTransform(bone)!;

    /// <summary>A bone's position in the character's own frame (x right, y up, z forward).</summary>
    public Vector3 Local(HumanBodyBones bone) => Root.Node.InverseTransformPoint(Bone(bone).Position);

    /// <summary>Shows <paramref name="state"/> at <paramref name="normalizedTime"/> without advancing time.</summary>
    public void Pose(string state, float normalizedTime)
    {
        Animator.Play(state, 0, normalizedTime);
        Host.Tick(0);
    }

    /// <summary>The lowest point of the shoes (foot and toe boxes) above the ground.</summary>
    public float SoleHeight()
    {
        var lowest = float.MaxValue;
        foreach (var renderer in Body.Renderers)
        {
            if (renderer.Shape != PrimitiveShape.Box || !(renderer.Node.Parent?.Name.Contains("Foot") == true || renderer.Node.Parent?.Name.Contains("Toes") == true))
                continue;
            var matrix = renderer.Node.LocalToWorldMatrix;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                lowest = MathF.Min(lowest, Vector3.Transform(local, matrix).Y);
            }
        }
        return lowest;
    }

    public void Dispose() => Host.Dispose();
}
