using static Engine.Animation.HumanBodyBones;

namespace Engine.Animation;

public static partial class HumanoidClips
{
    /// <summary>
    /// Getting up from lying on the back (head towards −Z, face up): sit up with the knees drawn in, rock forward over
    /// the feet into a squat, stand. The first pose lies still for a moment so a ragdoll can blend into it.
    /// </summary>
    public static AnimationClip GetUpFromBack()
    {
        var clip = new AnimationClip("GetUpFromBack", 2.2f, loop: false);
        foreach (var t in new[] { 0f, 0.1f })
        {
            clip.Hips(t, 0f, 0.12f, -0.6f).Key(Hips, t, -90f);
            clip.Key(Spine, t, 0f).Key(Chest, t, 0f).Key(Neck, t, 0f).Key(Head, t, -5f);
            clip.Both(LeftUpperArm, t, 0f, 0f, -18f).Both(LeftLowerArm, t, -10f).Both(LeftHand, t, 0f);
            Legs(clip, t, left: (0f, 3f, 10f), right: (0f, 3f, 10f));
        }

        clip.Hips(0.3f, 0f, 0.15f, -0.6f).Key(Hips, 0.3f, -70f);
        clip.Key(Spine, 0.3f, 40f).Key(Chest, 0.3f, 25f).Key(Neck, 0.3f, 5f).Key(Head, 0.3f, 5f);
        clip.Both(LeftUpperArm, 0.3f, -45f, 0f, -10f).Both(LeftLowerArm, 0.3f, -20f);
        Legs(clip, 0.3f, left: (-60f, 90f, -10f), right: (-60f, 90f, -10f));

        clip.Hips(0.52f, 0f, 0.35f, -0.3f).Key(Hips, 0.52f, -20f);
        clip.Key(Spine, 0.52f, 35f).Key(Chest, 0.52f, 20f).Key(Neck, 0.52f, -15f).Key(Head, 0.52f, -10f);
        clip.Both(LeftUpperArm, 0.52f, -75f, 0f, -10f).Both(LeftLowerArm, 0.52f, -15f);
        Legs(clip, 0.52f, left: (-92f, 125f, -13f), right: (-92f, 125f, -13f));

        clip.Hips(0.75f, 0f, 0.7f, -0.12f).Key(Hips, 0.75f, 15f);
        clip.Key(Spine, 0.75f, 15f).Key(Chest, 0.75f, 5f).Key(Neck, 0.75f, -10f).Key(Head, 0.75f, -5f);
        clip.Both(LeftUpperArm, 0.75f, -40f, 0f, -10f).Both(LeftLowerArm, 0.75f, -20f);
        Legs(clip, 0.75f, left: (-70f, 87f, -32f), right: (-70f, 87f, -32f));

        Standing(clip, 1f);
        return KeepOnGround(clip);
    }

    /// <summary>
    /// Getting up from lying face down (head towards +Z): push up on straight arms, bring the knees under the hips,
    /// step the left foot forward and stand.
    /// </summary>
    public static AnimationClip GetUpFromBelly()
    {
        var clip = new AnimationClip("GetUpFromBelly", 2.2f, loop: false);
        foreach (var t in new[] { 0f, 0.1f })
        {
            clip.Hips(t, 0f, 0.13f, 0.45f).Key(Hips, t, 90f);
            clip.Key(Spine, t, 0f).Key(Chest, t, 0f).Key(Neck, t, -10f).Key(Head, t, -10f);
            clip.Both(LeftUpperArm, t, 0f, 0f, -15f).Both(LeftLowerArm, t, -10f).Both(LeftHand, t, 0f);
            Legs(clip, t, left: (0f, 5f, 60f), right: (0f, 5f, 60f));
        }

        clip.Hips(0.32f, 0f, 0.3f, 0.4f).Key(Hips, 0.32f, 70f);
        clip.Key(Spine, 0.32f, -15f).Key(Chest, 0.32f, -5f).Key(Neck, 0.32f, -20f).Key(Head, 0.32f, -10f);
        clip.Both(LeftUpperArm, 0.32f, -50f, 0f, -12f).Both(LeftLowerArm, 0.32f, -5f);
        Legs(clip, 0.32f, left: (-14f, 34f, 50f), right: (-14f, 34f, 50f));

        clip.Hips(0.55f, 0f, 0.55f, -0.05f).Key(Hips, 0.55f, 20f);
        clip.Key(Spine, 0.55f, 10f).Key(Chest, 0.55f, 5f).Key(Neck, 0.55f, -10f).Key(Head, 0.55f, -5f);
        clip.Both(LeftUpperArm, 0.55f, -20f, 0f, -10f).Both(LeftLowerArm, 0.55f, -20f);
        Legs(clip, 0.55f, left: (-20f, 90f, 40f), right: (-20f, 90f, 40f));

        // The left foot swings forward tucked up, clear of the ground.
        clip.Key(LeftUpperLeg, 0.66f, -65f, 0f, -5f).Key(LeftLowerLeg, 0.66f, 125f).Key(LeftFoot, 0.66f, 30f);

        clip.Hips(0.77f, 0f, 0.62f, -0.25f).Key(Hips, 0.77f, 15f);
        clip.Key(Spine, 0.77f, 10f).Key(Chest, 0.77f, 5f).Key(Neck, 0.77f, -8f).Key(Head, 0.77f, -5f);
        clip.Both(LeftUpperArm, 0.77f, -30f, 0f, -12f).Both(LeftLowerArm, 0.77f, -25f);
        Legs(clip, 0.77f, left: (-95f, 80f, 0f), right: (-5f, 90f, 40f));

        Standing(clip, 1f);
        return KeepOnGround(clip);
    }

    private static void Standing(AnimationClip clip, float t)
    {
        clip.Hips(t, 0f, 1f, 0f);
        Torso(clip, t, 0f, (3f, 0f), (1f, 0f), (0f, 0f), (2f, 0f));
        StandingArms(clip, t);
        StandingLegs(clip, t);
    }
}
