namespace Engine.Animation;

/// <summary>How a keyframe curve moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Rotations slerp and positions lerp from key to key: constant speed, sharp turns at the keys.</summary>
    Linear,

    /// <summary>
    /// A Catmull-Rom cubic through the keys (tangents from the neighbouring keys, wrapping on looping clips, flat at the
    /// ends of one-shot clips). Rotations run the cubic on hemisphere-aligned quaternion components and renormalise.
    /// </summary>
    Smooth,
}
