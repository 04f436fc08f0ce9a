using static Engine.Animation.HumanBodyBones;

namespace Engine.Animation;

/// <summary>
/// The humanoid's clips, authored against <see cref="HumanoidBuilder"/>'s skeleton (identity rest rotations, arms
/// hanging). Signs: about X, negative swings a hanging limb forward and positive leans an upright bone forward;
/// positive Z moves a hanging limb towards +X (out for the right side); positive Y turns towards +X.
/// </summary>
public static partial class HumanoidClips
{
    /// <summary>Seconds of one run cycle (two steps); every run direction shares it so their steps stay in phase.</summary>
    public const float RunCycle = 0.66f;

    private const float StanceEnd = 0.3f;

    // One leg's run cycle from its foot strike: (time, hip, knee, ankle) in degrees about X.
    private static readonly (float T, float Hip, float Knee, float Foot)[] RunLeg =
    [
        (0.00f, -22f, 15f, -8f),
        (0.15f, -2f, 55f, -4f),
        (0.30f, 24f, 12f, 35f),
        (0.50f, 20f, 105f, 25f),
        (0.72f, -50f, 100f, 0f),
        (0.88f, -40f, 35f, -10f),
    ];

    // The arm on the other side of that leg: (time, shoulder, elbow).
    private static readonly (float T, float Shoulder, float Elbow)[] RunArm =
    [
        (0.00f, -38f, -95f),
        (0.50f, 30f, -70f),
    ];

    /// <summary>Standing and breathing: a slow rise of the chest and a slight sway.</summary>
    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 3f, loop: true);
        clip.Hips(0f, 0f, 1f, 0f).Hips(0.5f, 0f, 0.995f, 0f);
        clip.Key(Hips, 0f, 0f, 0f, 1f).Key(Hips, 0.5f, 0f, 0f, -1f);
        clip.Key(Spine, 0f, 3f).Key(Spine, 0.5f, 1f);
        clip.Key(Chest, 0f, 1f, 0f, -1f).Key(Chest, 0.5f, -3f, 0f, 1f);
        clip.Key(Neck, 0f, 0f).Key(Neck, 0.5f, 1f);
        clip.Key(Head, 0f, 2f, -2f).Key(Head, 0.5f, 1f, 2f);
        clip.Both(LeftUpperArm, 0f, -3f, 0f, -7f).Both(LeftUpperArm, 0.5f, -4f, 0f, -10f);
        clip.Both(LeftLowerArm, 0f, -12f).Both(LeftLowerArm, 0.5f, -16f);
        clip.Both(LeftHand, 0f, 0f, 0f, 3f);
        clip.Key(LeftUpperLeg, 0f, -2f, 0f, -4f).Key(LeftUpperLeg, 0.5f, -3f, 0f, -3f);
        clip.Key(RightUpperLeg, 0f, -2f, 0f, 3f).Key(RightUpperLeg, 0.5f, -3f, 0f, 4f);
        clip.Both(LeftLowerLeg, 0f, 4f).Both(LeftLowerLeg, 0.5f, 6f);
        clip.Key(LeftFoot, 0f, -2f, 0f, 4f).Key(LeftFoot, 0.5f, -3f, 0f, 3f);
        clip.Key(RightFoot, 0f, -2f, 0f, -3f).Key(RightFoot, 0.5f, -3f, 0f, -4f);
        return KeepOnGround(clip);
    }

    /// <summary>The run forward: a bouncy stride with the arms swinging against the legs.</summary>
    public static AnimationClip RunForward() => Run("RunForward", hipsYaw: 0f, backwards: false);

    /// <summary>Backpedalling: the stride played backwards with shorter steps and the feet landing behind.</summary>
    public static AnimationClip RunBack() => Run("RunBack", hipsYaw: 0f, backwards: true);

    /// <summary>Running to the right: hips turned into the run, the upper body turned back to face forward.</summary>
    public static AnimationClip RunRight() => Run("RunRight", hipsYaw: 60f, backwards: false);

    public static AnimationClip RunLeft() => Run("RunLeft", hipsYaw: -60f, backwards: false);

    /// <summary>Both forearms up in front of the chest, hands together: laid over the arms while a ball is held.</summary>
    public static AnimationClip CarryBall()
    {
        var clip = new AnimationClip("CarryBall", 1f, loop: true);
        CarryPose(clip, 0f);
        return clip;
    }

    internal static void CarryPose(AnimationClip clip, float t) =>
        clip.Both(LeftUpperArm, t, -28f, 28f, 8f).Both(LeftLowerArm, t, -82f).Both(LeftHand, t, 0f, 0f, -10f);

    private static AnimationClip Run(string name, float hipsYaw, bool backwards)
    {
        var clip = new AnimationClip(name, RunCycle, loop: true);
        var stride = backwards ? 0.7f : 1f;
        var lean = backwards ? 3f : 10f;
        // A backwards stride plays the forward one in reverse, shifted so the left foot still lands at 0.
        float Time(float t) => backwards ? Wrap(0.3f - t) : t;

        foreach (var (t, hip, knee, foot) in RunLeg)
        {
            clip.Key(LeftUpperLeg, Time(t), hip * stride, 0f, -3f).Key(LeftLowerLeg, Time(t), knee * (backwards ? 0.8f : 1f)).Key(LeftFoot, Time(t), foot);
            var r = Wrap(t + 0.5f);
            clip.Key(RightUpperLeg, Time(r), hip * stride, 0f, 3f).Key(RightLowerLeg, Time(r), knee * (backwards ? 0.8f : 1f)).Key(RightFoot, Time(r), foot);
        }
        foreach (var (t, shoulder, elbow) in RunArm)
        {
            clip.Key(RightUpperArm, Time(t), shoulder * stride, 0f, 12f).Key(RightLowerArm, Time(t), elbow);
            var l = Wrap(t + 0.5f);
            clip.Key(LeftUpperArm, Time(l), shoulder * stride, 0f, -12f).Key(LeftLowerArm, Time(l), elbow);
        }

        // Lowest in the middle of each stance, highest in the flight between steps.
        foreach (var step in new[] { 0f, 0.5f })
        {
            clip.Hips(Time(Wrap(step + 0.15f)), 0f, 0.95f, 0f);
            clip.Hips(Time(Wrap(step + 0.4f)), 0f, 1.09f, 0f);
        }
        // The pelvis turns with the forward leg and the shoulders turn against it.
        var twist = 8f;
        clip.Key(Hips, Time(0f), 0f, hipsYaw + twist, 0f).Key(Hips, Time(0.5f), 0f, hipsYaw - twist, 0f);
        clip.Key(Spine, Time(0f), lean, -hipsYaw * 0.5f - twist, 0f).Key(Spine, Time(0.5f), lean, -hipsYaw * 0.5f + twist, 0f);
        clip.Key(Chest, Time(0f), 2f, -hipsYaw * 0.35f - 6f, 0f).Key(Chest, Time(0.5f), 2f, -hipsYaw * 0.35f + 6f, 0f);
        clip.Key(Neck, Time(0f), -lean * 0.6f, -hipsYaw * 0.15f + 6f, 0f).Key(Neck, Time(0.5f), -lean * 0.6f, -hipsYaw * 0.15f - 6f, 0f);
        clip.Key(Head, Time(0f), -3f).Key(Head, Time(0.5f), -3f);
        // Each foot bears the body from its strike to its push-off; both are in the air between.
        return KeepOnGroundWhile(clip, t => t is <= StanceEnd or (>= 0.5f and <= 0.5f + StanceEnd));
    }

    private static float Wrap(float t)
    {
        var w = t % 1f;
        return w < 0f ? w + 1f : w;
    }
}
