using System.Numerics;

namespace Engine.Animation;

/// <summary>Short forms for authoring the humanoid clips in code.</summary>
internal static class ClipKeys
{
    /// <summary>Keys one bone's local rotation as Euler degrees.</summary>
    public static AnimationClip Key(this AnimationClip clip, HumanBodyBones bone, float t, float x, float y = 0f, float z = 0f) =>
        clip.SetRotationKey(bone, t, x, y, z);

    /// <summary>Keys a left bone and, mirrored, its right twin: the same pose on both sides.</summary>
    public static AnimationClip Both(this AnimationClip clip, HumanBodyBones leftBone, float t, float x, float y = 0f, float z = 0f) =>
        clip.SetRotationKey(leftBone, t, x, y, z).SetRotationKey(HumanBones.Mirror(leftBone), t, x, -y, -z);

    public static AnimationClip Hips(this AnimationClip clip, float t, float x, float y, float z) =>
        clip.SetHipsPositionKey(t, new Vector3(x, y, z));
}
