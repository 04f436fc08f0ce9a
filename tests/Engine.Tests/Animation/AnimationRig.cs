using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>A host with one animated object whose only bones are the hips and a left upper arm.</summary>
internal sealed class AnimationRig : IDisposable
{
    public AnimationRig(AnimatorController controller)
    {
        Host = new EngineHost();
        Root = new SceneObject("Rig");
        Hips = new SceneObject("Hips").Node;
        Hips.SetParent(Root.Node, worldPositionStays: false);
        Hips.LocalPosition = new Vector3(0f, 1f, 0f);
        Arm = new SceneObject("Arm").Node;
        Arm.SetParent(Hips, worldPositionStays: false);
        Animator = Root.AddComponent<Animator>();
        Animator.SetBone(HumanBodyBones.Hips, Hips);
        Animator.SetBone(HumanBodyBones.LeftUpperArm, Arm);
        Animator.Controller = controller;
    }

    public EngineHost Host { get; }

    public SceneObject Root { get; }

    public SceneNode Hips { get; }

    public SceneNode Arm { get; }

    public Animator Animator { get; }

    /// <summary>The arm's angle about X in degrees, which the test clips key.</summary>
    public float ArmAngle => AngleAboutX(Arm.LocalRotation);

    public static float AngleAboutX(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(-forward.Y, forward.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>A clip that holds the arm at <paramref name="armDegrees"/> about X the whole time.</summary>
    public static AnimationClip Hold(string name, float length, bool loop, float armDegrees)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.SetRotationKey(HumanBodyBones.LeftUpperArm, 0f, armDegrees, 0f, 0f);
        return clip;
    }

    /// <summary>A clip that turns the arm linearly from 0° to <paramref name="endDegrees"/> over its length.</summary>
    public static AnimationClip Sweep(string name, float length, bool loop, float endDegrees)
    {
        var clip = new AnimationClip(name, length, loop) { Interpolation = CurveInterpolation.Linear };
        clip.SetRotationKey(HumanBodyBones.LeftUpperArm, 0f, 0f, 0f, 0f);
        clip.SetRotationKey(HumanBodyBones.LeftUpperArm, 1f, endDegrees, 0f, 0f);
        return clip;
    }

    public void Tick(double seconds) => Host.Tick(seconds);

    public void Dispose() => Host.Dispose();
}
