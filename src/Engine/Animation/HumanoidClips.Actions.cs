/*
 * Builds the humanoid's throw, catch, leap and celebration clips from hand-written bone angles.
 * Throw, Catch, JumpCatchRight and Celebrate each create a clip and write poses into it at rising
 * times, largely through the private pose helpers at the end of the class. Throw, Catch and
 * Celebrate then return it through a grounding pass, which samples the keys and rewrites the hips'
 * height, so that pass has to follow the last pose key. Times are fractions from 0 to 1 of the
 * clip, whatever its length in seconds.
 */
using static Engine.Animation.HumanBodyBones;

namespace Engine.Animation;

public static partial class HumanoidClips
{
    /// <summary>Where the ball leaves the hand in <see cref="Throw"/>.</summary>
    public const float ThrowReleaseTime = 0.5f;

    /// <summary>
    /// An overhand throw with the right arm: wind-up (torso turned away, ball cocked behind the shoulder, left arm
    /// pointing ahead), a fast swing over the top to the release at <see cref="ThrowReleaseTime"/>, then the
    /// follow-through (arm down across the body, weight on the front leg) and a return to standing.
    /// </summary>
    public static AnimationClip Throw(string releaseEvent)
    {
        // At a length of one second, a key's fraction is also its time in seconds. The opening
        // arms come from CarryPose, the same pose CarryBall holds, so the throw starts where
        // carrying leaves the arms.
        var clip = new AnimationClip("Throw", 1f, loop: false);
        // Start from the ball held in front.
        CarryPose(clip, 0f);
        Torso(clip, 0f, hipsYaw: 0f, spine: (3f, 0f), chest: (1f, 0f), neck: (0f, 0f), head: (2f, 0f));
        StandingLegs(clip, 0f);
        clip.Hips(0f, 0f, 1f, 0f);

        // Gather: the ball goes back, the torso starts to turn.
        clip.Key(RightUpperArm, 0.2f, 60f, 0f, 30f).Key(RightLowerArm, 0.2f, -60f).Key(RightHand, 0.2f, 0f);
        clip.Key(LeftUpperArm, 0.2f, -50f, 0f, -10f).Key(LeftLowerArm, 0.2f, -30f).Key(LeftHand, 0.2f, 0f);
        Torso(clip, 0.2f, hipsYaw: 8f, spine: (-3f, 5f), chest: (0f, 18f), neck: (0f, -14f), head: (0f, -15f));
        Legs(clip, 0.2f, left: (-12f, 10f, -3f), right: (4f, 8f, 2f));
        clip.Hips(0.2f, 0f, 0.98f, -0.02f);

        // Wind-up: upper arm out to the side and back, forearm up, the ball behind the shoulder.
        clip.Key(RightUpperArm, 0.38f, -90f, 30f, 90f).Key(RightLowerArm, 0.38f, -100f).Key(RightHand, 0.38f, 15f);
        clip.Key(LeftUpperArm, 0.38f, -75f, 0f, -15f).Key(LeftLowerArm, 0.38f, -15f).Key(LeftHand, 0.38f, 0f);
        // Yaw adds up from hips to head: 15 + 10 + 30 turns the chest 55 degrees to the right, and
        // neck and head take back 53, so the face stays on the target. Change one of these and the
        // others must make up for it.
        Torso(clip, 0.38f, hipsYaw: 15f, spine: (-6f, 10f), chest: (0f, 30f), neck: (0f, -25f), head: (0f, -28f));
        Legs(clip, 0.38f, left: (-22f, 18f, -5f), right: (8f, 12f, 5f));
        clip.Hips(0.38f, 0f, 0.97f, -0.04f);

        // The elbow leads the arm forward over the top.
        clip.Key(RightUpperArm, 0.45f, -100f, -10f, 105f).Key(RightLowerArm, 0.45f, -95f).Key(RightHand, 0.45f, 10f);
        clip.Key(LeftUpperArm, 0.45f, -30f, 0f, -25f).Key(LeftLowerArm, 0.45f, -40f).Key(LeftHand, 0.45f, 0f);
        Torso(clip, 0.45f, hipsYaw: 0f, spine: (4f, 0f), chest: (0f, 5f), neck: (-2f, -3f), head: (0f, -2f));
        Legs(clip, 0.45f, left: (-25f, 14f, -3f), right: (15f, 20f, 20f));
        clip.Hips(0.45f, 0f, 0.965f, 0.02f);

        // Release: arm high and ahead, shoulders square to the target.
        clip.Key(RightUpperArm, ThrowReleaseTime, -125f, 0f, 12f).Key(RightLowerArm, ThrowReleaseTime, -15f).Key(RightHand, ThrowReleaseTime, -20f);
        clip.Key(LeftUpperArm, ThrowReleaseTime, 15f, 0f, -30f).Key(LeftLowerArm, ThrowReleaseTime, -50f).Key(LeftHand, ThrowReleaseTime, 0f);
        // The chest's total yaw is now -12 - 8 - 22 = -42, a swing of 97 degrees since the
        // wind-up, while neck and head add 40 to keep looking ahead.
        Torso(clip, ThrowReleaseTime, hipsYaw: -12f, spine: (12f, -8f), chest: (5f, -22f), neck: (-8f, 20f), head: (-5f, 20f));
        // The right leg's angles sum to 87, which stands that foot almost upright on its toes; the
        // left leg's sum of -15 lifts its toes instead.
        Legs(clip, ThrowReleaseTime, left: (-25f, 12f, -2f), right: (22f, 30f, 35f));
        clip.Hips(ThrowReleaseTime, 0f, 0.96f, 0.06f);

        // Follow-through: the arm carries on down across the body.
        clip.Key(RightUpperArm, 0.62f, -45f, -35f, 0f).Key(RightLowerArm, 0.62f, -25f).Key(RightHand, 0.62f, -10f);
        clip.Key(LeftUpperArm, 0.62f, 25f, 0f, -20f).Key(LeftLowerArm, 0.62f, -60f).Key(LeftHand, 0.62f, 0f);
        Torso(clip, 0.62f, hipsYaw: -18f, spine: (22f, -10f), chest: (8f, -20f), neck: (-15f, 22f), head: (-10f, 22f));
        Legs(clip, 0.62f, left: (-30f, 25f, 0f), right: (18f, 55f, 30f));
        // The forward shift of 0.1 carries the weight over the front leg. It survives the
        // grounding pass, which replaces only the height.
        clip.Hips(0.62f, 0f, 0.94f, 0.1f);

        // Recover to standing.
        clip.Key(RightUpperArm, 0.8f, -20f, -10f, 8f).Key(RightLowerArm, 0.8f, -25f).Key(RightHand, 0.8f, 0f);
        clip.Key(LeftUpperArm, 0.8f, 0f, 0f, -8f).Key(LeftLowerArm, 0.8f, -20f).Key(LeftHand, 0.8f, 0f);
        Torso(clip, 0.8f, hipsYaw: -5f, spine: (8f, -4f), chest: (2f, -6f), neck: (-4f, 6f), head: (-2f, 4f));
        Legs(clip, 0.8f, left: (-12f, 10f, -2f), right: (5f, 20f, 8f));
        clip.Hips(0.8f, 0f, 0.98f, 0.05f);

        // The ball has gone, so the arms end hanging rather than in the carry pose they began
        // with.
        StandingArms(clip, 1f);
        Torso(clip, 1f, hipsYaw: 0f, spine: (3f, 0f), chest: (1f, 0f), neck: (0f, 0f), head: (2f, 0f));
        StandingLegs(clip, 1f);
        clip.Hips(1f, 0f, 1f, 0f);

        // The event and the release pose share one constant and move together. The neighbouring
        // keys are fixed at 0.45 and 0.62, so the constant has to stay between them or the swing
        // plays out of order.
        clip.AddEvent(ThrowReleaseTime, releaseEvent);
        // Grounding cancels the authored heights: hips at 0.96 with the lowest point at 0.02 give
        // 0.94, and hips at 1 would put that point at 0.06 and give 0.94 again. To lower the body,
        // bend the legs.
        return KeepOnGround(clip);
    }

    /// <summary>Reaching both hands to the ball, pulling it in with a give in the knees, ending with it held in front.</summary>
    public static AnimationClip Catch(string endEvent)
    {
        // Keys are fractions of 0.7 seconds, so the reach at 0.3 comes after 0.21 seconds.
        var clip = new AnimationClip("Catch", 0.7f, loop: false);
        StandingArms(clip, 0f);
        Torso(clip, 0f, 0f, (3f, 0f), (1f, 0f), (0f, 0f), (2f, 0f));
        StandingLegs(clip, 0f);
        clip.Hips(0f, 0f, 1f, 0f);

        clip.Both(LeftUpperArm, 0.3f, -95f, 10f, 6f).Both(LeftLowerArm, 0.3f, -15f).Both(LeftHand, 0.3f, -10f);
        Torso(clip, 0.3f, 0f, (-4f, 0f), (-4f, 0f), (0f, 0f), (-6f, 0f));
        Legs(clip, 0.3f, left: (-12f, 22f, -10f), right: (-12f, 22f, -10f));
        clip.Hips(0.3f, 0f, 0.98f, 0.02f);

        clip.Both(LeftUpperArm, 0.55f, -55f, 25f, 8f).Both(LeftLowerArm, 0.55f, -75f).Both(LeftHand, 0.55f, -10f);
        Torso(clip, 0.55f, 0f, (12f, 0f), (5f, 0f), (0f, 0f), (4f, 0f));
        Legs(clip, 0.55f, left: (-25f, 45f, -20f), right: (-25f, 45f, -20f));
        clip.Hips(0.55f, 0f, 0.94f, -0.03f);

        // Ending in CarryPose lets CarryBall take over without moving the arms.
        CarryPose(clip, 1f);
        Torso(clip, 1f, 0f, (3f, 0f), (1f, 0f), (0f, 0f), (2f, 0f));
        StandingLegs(clip, 1f);
        clip.Hips(1f, 0f, 1f, 0f);

        // Fraction 1 is the clip's very end, when the arms have reached the carry pose.
        clip.AddEvent(1f, endEvent);
        return KeepOnGround(clip);
    }

    /// <summary>A sideways leap to the right: crouch, lean into the jump with both hands reaching up-right, tuck, land holding the ball.</summary>
    public static AnimationClip JumpCatchRight()
    {
        var clip = new AnimationClip("JumpCatchRight", 0.9f, loop: false);
        // The hips need a roll about Z, which Torso would set to zero, so this clip keys the trunk
        // bones directly. Negative Z leans an upright bone to the right.
        clip.Hips(0f, 0f, 0.9f, 0f).Key(Hips, 0f, 0f, 0f, -5f);
        clip.Key(Spine, 0f, 15f, 0f, -5f).Key(Chest, 0f, 3f).Key(Neck, 0f, -8f).Key(Head, 0f, -5f);
        clip.Both(LeftUpperArm, 0f, 25f, 0f, -10f).Both(LeftLowerArm, 0f, -20f);
        Legs(clip, 0f, left: (-28f, 55f, -27f), right: (-28f, 55f, -27f));

        clip.Hips(0.25f, 0f, 1f, 0f).Key(Hips, 0.25f, 0f, 0f, -25f);
        clip.Key(Spine, 0.25f, 0f, 0f, -10f).Key(Chest, 0.25f, 0f, 0f, -5f).Key(Neck, 0.25f, 0f, 0f, 8f).Key(Head, 0.25f, 0f, 0f, 10f);
        // Positive Z lifts both arms towards the right, so the left one crosses overhead.
        clip.Key(RightUpperArm, 0.25f, -20f, 0f, 150f).Key(RightLowerArm, 0.25f, -10f);
        clip.Key(LeftUpperArm, 0.25f, -25f, 0f, 125f).Key(LeftLowerArm, 0.25f, -15f);
        clip.Key(RightUpperLeg, 0.25f, -5f, 0f, 10f).Key(RightLowerLeg, 0.25f, 10f).Key(RightFoot, 0.25f, 25f);
        clip.Key(LeftUpperLeg, 0.25f, 5f, 0f, -20f).Key(LeftLowerLeg, 0.25f, 25f).Key(LeftFoot, 0.25f, 30f);

        clip.Hips(0.5f, 0f, 1f, 0f).Key(Hips, 0.5f, 0f, 0f, -32f);
        clip.Key(Spine, 0.5f, 5f, 0f, -8f).Key(Chest, 0.5f, 0f, 0f, -5f).Key(Neck, 0.5f, 0f, 0f, 10f).Key(Head, 0.5f, 0f, 0f, 12f);
        clip.Key(RightUpperArm, 0.5f, -35f, 0f, 140f).Key(RightLowerArm, 0.5f, -25f);
        clip.Key(LeftUpperArm, 0.5f, -40f, 0f, 110f).Key(LeftLowerArm, 0.5f, -30f);
        // Strong knee bends draw the feet up under the body while the hips stay at 1.
        clip.Key(RightUpperLeg, 0.5f, -45f, 0f, 10f).Key(RightLowerLeg, 0.5f, 80f).Key(RightFoot, 0.5f, 20f);
        clip.Key(LeftUpperLeg, 0.5f, -30f, 0f, -15f).Key(LeftLowerLeg, 0.5f, 90f).Key(LeftFoot, 0.5f, 20f);

        clip.Hips(0.75f, 0f, 1f, 0f).Key(Hips, 0.75f, 0f, 0f, -12f);
        clip.Key(Spine, 0.75f, 8f, 0f, -4f).Key(Chest, 0.75f, 2f).Key(Neck, 0.75f, 0f, 0f, 4f).Key(Head, 0.75f, 0f);
        CarryPose(clip, 0.75f);
        Legs(clip, 0.75f, left: (-15f, 25f, 5f), right: (-15f, 25f, 5f));

        clip.Hips(1f, 0f, 0.92f, 0f).Key(Hips, 1f, 0f);
        clip.Key(Spine, 1f, 12f).Key(Chest, 1f, 2f).Key(Neck, 1f, -6f).Key(Head, 1f, -3f);
        CarryPose(clip, 1f);
        Legs(clip, 1f, left: (-25f, 48f, -23f), right: (-25f, 48f, -23f));
        // Returned without grounding, so the hips keep their authored heights. The crouches at
        // both ends therefore need heights that suit their leg bends: 0.9 for a 55 degree knee,
        // 0.92 for 48.
        return clip;
    }

    /// <summary>
    /// Derived from the right-hand leap, so a change to its keys changes both directions.
    /// </summary>
    public static AnimationClip JumpCatchLeft() => JumpCatchRight().Mirrored("JumpCatchLeft");

    /// <summary>Jumping for joy on the spot with both arms up in a V, over and over.</summary>
    public static AnimationClip Celebrate()
    {
        // A looping clip runs from its last key at 0.7 back to the crouch at 0, so it has no key
        // at 1.
        var clip = new AnimationClip("Celebrate", 0.8f, loop: true);
        clip.Hips(0f, 0f, 0.9f, 0f).Key(Spine, 0f, 10f).Key(Chest, 0f, 2f).Key(Neck, 0f, -6f).Key(Head, 0f, -4f);
        clip.Both(LeftUpperArm, 0f, -10f, 0f, -150f).Both(LeftLowerArm, 0f, -20f).Both(LeftHand, 0f, 0f);
        Legs(clip, 0f, left: (-28f, 55f, -27f), right: (-28f, 55f, -27f));

        clip.Hips(0.2f, 0f, 1.05f, 0f).Key(Spine, 0.2f, 0f).Key(Chest, 0.2f, 0f).Key(Neck, 0.2f, -4f).Key(Head, 0.2f, -6f);
        clip.Both(LeftUpperArm, 0.2f, -5f, 0f, -160f).Both(LeftLowerArm, 0.2f, -5f).Both(LeftHand, 0.2f, 0f, 0f, -10f);
        Legs(clip, 0.2f, left: (-4f, 5f, 25f), right: (-4f, 5f, 25f));

        clip.Hips(0.45f, 0f, 1.22f, 0f).Key(Spine, 0.45f, -5f).Key(Chest, 0.45f, -3f).Key(Neck, 0.45f, -6f).Key(Head, 0.45f, -12f);
        clip.Both(LeftUpperArm, 0.45f, 0f, 0f, -165f).Both(LeftLowerArm, 0.45f, 0f).Both(LeftHand, 0.45f, 0f, 0f, 15f);
        Legs(clip, 0.45f, left: (-8f, 15f, 30f), right: (-8f, 15f, 30f));
        // Keys the thighs a second time at 0.45, with 8 degrees of spread instead of the 4 that
        // Legs writes. It has to follow Legs, or the narrower stance is written last.
        clip.Key(LeftUpperLeg, 0.45f, -8f, 0f, -8f).Key(RightUpperLeg, 0.45f, -8f, 0f, 8f);

        clip.Hips(0.7f, 0f, 1f, 0f).Key(Spine, 0.7f, 4f).Key(Chest, 0.7f, 1f).Key(Neck, 0.7f, -5f).Key(Head, 0.7f, -6f);
        clip.Both(LeftUpperArm, 0.7f, -8f, 0f, -155f).Both(LeftLowerArm, 0.7f, -15f).Both(LeftHand, 0.7f, 0f, 0f, -5f);
        Legs(clip, 0.7f, left: (-10f, 18f, 5f), right: (-10f, 18f, 5f));
        // KeepOnGround would pull the feet down even at the top of the jump. This variant only
        // raises poses that sink below the ground, so the peak of 1.22 remains.
        return KeepAboveGround(clip);
    }

    /// <summary>
    /// Each pair is pitch about X and yaw about Y, relative to the parent bone. The hips' pitch and
    /// roll are written as zero.
    /// </summary>
    private static void Torso(AnimationClip clip, float t, float hipsYaw, (float X, float Y) spine, (float X, float Y) chest,
        (float X, float Y) neck, (float X, float Y) head)
    {
        clip.Key(Hips, t, 0f, hipsYaw, 0f);
        clip.Key(Spine, t, spine.X, spine.Y).Key(Chest, t, chest.X, chest.Y);
        clip.Key(Neck, t, neck.X, neck.Y).Key(Head, t, head.X, head.Y);
    }

    /// <summary>Hip, knee and ankle bends (degrees about X) of each leg, feet a little apart.</summary>
    private static void Legs(AnimationClip clip, float t, (float Hip, float Knee, float Foot) left, (float Hip, float Knee, float Foot) right)
    {
        // Bends add up down the leg, so a sole is level when they sum to zero, as in -25 + 45 -
        // 20. The 4 degree spread at the hip is undone at the foot to keep the sole flat sideways.
        clip.Key(LeftUpperLeg, t, left.Hip, 0f, -4f).Key(LeftLowerLeg, t, left.Knee).Key(LeftFoot, t, left.Foot, 0f, 4f);
        clip.Key(RightUpperLeg, t, right.Hip, 0f, 4f).Key(RightLowerLeg, t, right.Knee).Key(RightFoot, t, right.Foot, 0f, -4f);
    }

    private static void StandingLegs(AnimationClip clip, float t) => Legs(clip, t, (-2f, 4f, -2f), (-2f, 4f, -2f));

    /// <summary>
    /// These are the arm angles Idle starts from, given with left-side signs, where negative Z
    /// points outwards.
    /// </summary>
    private static void StandingArms(AnimationClip clip, float t) =>
        clip.Both(LeftUpperArm, t, -3f, 0f, -7f).Both(LeftLowerArm, t, -12f).Both(LeftHand, t, 0f, 0f, 3f);
}
