using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;

namespace Game.Tests.Characters;

/// <summary>A headless host with a ground box (top face at y = 0) and humanoid characters on it.</summary>
internal sealed class RagdollScene : IDisposable
{
    public const double Step = 0.02;
    public const double Frame = 1.0 / 60;

    public RagdollScene()
    {
        RagdollHelper.ResetForTests();
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.Ground };
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        Probe = Host.AddSystem(new AnimatedPoseProbe());
    }

    public EngineHost Host { get; } = new();

    public PhysicsWorld World => Host.GetOrAddSystem<PhysicsWorld>();

    /// <summary>The bones' poses right after each animator pass, before <c>LateUpdate</c>.</summary>
    public AnimatedPoseProbe Probe { get; }

    public double Now => Host.Time.Time;

    /// <summary>A character standing at <paramref name="position"/> turned by <paramref name="yaw"/> degrees, started and animated for a few frames.</summary>
    public HumanoidCharacter Character(Vector3 position = default, float yaw = 0f)
    {
        var character = new HumanoidCharacterBuilder()
            .Build("Character", new Material("Team", new Color(0.2f, 0.3f, 0.9f, 1f)), position, Rotations.AngleAxis(yaw, Vector3.UnitY));
        Probe.Watch(character);
        Host.RunFrames(3, Step);
        return character;
    }

    /// <summary>Switches the ragdoll on, gives the force body a velocity change and runs until every body sleeps.</summary>
    /// <returns>Whether it came to rest within <paramref name="timeoutSeconds"/>, and the worst joint stretch seen (share of the rest length).</returns>
    public (bool Settled, float WorstStretch) Fall(HumanoidCharacter character, Vector3 push, double timeoutSeconds = 5.0)
    {
        var joints = character.Rig.Joints;
        var rest = joints.Select(j => Vector3.Distance(j.Node.Position, j.ConnectedBody!.Node.Position)).ToArray();
        character.Ragdoll.RagdollEnabled = true;
        character.Ragdoll.ForceRigidbody!.AddForce(push, ForceMode.VelocityChange);
        var worst = 0f;
        var frames = 0;
        var settled = Host.RunUntil(() =>
        {
            if (frames++ == 0)
                return false;
            for (var i = 0; i < joints.Count; i++)
            {
                var length = Vector3.Distance(joints[i].Node.Position, joints[i].ConnectedBody!.Node.Position);
                Assert.False(float.IsNaN(length), $"NaN at the joint of {joints[i].Node.Name}");
                worst = MathF.Max(worst, MathF.Abs(length - rest[i]) / rest[i]);
                worst = MathF.Max(worst, joints[i].AnchorSeparation / rest[i]);
            }
            return character.Rig.Bodies.All(b => b.IsSleeping);
        }, timeoutSeconds, Step);
        return (settled, worst);
    }

    /// <summary>Puts a switched-on ragdoll straight into a lying pose (head towards <paramref name="headDirection"/>) without a physics step.</summary>
    public static void Lay(HumanoidCharacter character, Vector3 headDirection, bool onBack)
    {
        var hips = character.Body.GetBone(HumanBodyBones.Hips)!;
        var up = Vector3.Normalize(headDirection.WithY(0f));
        hips.Rotation = Rotations.LookRotation(onBack ? Vector3.UnitY : -Vector3.UnitY, up);
        hips.Position = new Vector3(hips.Position.X, 0.15f, hips.Position.Z);
    }

    public void Dispose()
    {
        Host.Dispose();
        RagdollHelper.ResetForTests();
    }
}
