namespace Engine.Animation;

/// <summary>Facts about <see cref="HumanBodyBones"/> that clips and the animator share.</summary>
public static class HumanBones
{
    /// <summary>The number of humanoid bones; the enum values run from 0 to Count - 1.</summary>
    public static readonly int Count = Enum.GetValues<HumanBodyBones>().Length;

    /// <summary>The bone on the other side of the body (the bone itself for the centre line).</summary>
    public static HumanBodyBones Mirror(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.LeftUpperArm => HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.RightLowerArm,
        HumanBodyBones.LeftHand => HumanBodyBones.RightHand,
        HumanBodyBones.RightUpperArm => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.LeftLowerArm,
        HumanBodyBones.RightHand => HumanBodyBones.LeftHand,
        HumanBodyBones.LeftUpperLeg => HumanBodyBones.RightUpperLeg,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.RightLowerLeg,
        HumanBodyBones.LeftFoot => HumanBodyBones.RightFoot,
        HumanBodyBones.LeftToes => HumanBodyBones.RightToes,
        HumanBodyBones.RightUpperLeg => HumanBodyBones.LeftUpperLeg,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.RightFoot => HumanBodyBones.LeftFoot,
        HumanBodyBones.RightToes => HumanBodyBones.LeftToes,
        _ => bone,
    };

    /// <summary>Both arms from the upper arm to the hand.</summary>
    public static readonly IReadOnlyList<HumanBodyBones> Arms =
    [
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
    ];

    internal static void CheckDefined(HumanBodyBones bone)
    {
        if ((uint)bone >= (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
    }
}
