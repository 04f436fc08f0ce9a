namespace Engine.Animation;

/// <summary>What an animator does while nothing draws its bones (see <see cref="AnimationSystem.PosesSeen"/>).</summary>
public enum AnimatorCullingMode
{
    /// <summary>The pose is evaluated and written every pass, seen or not.</summary>
    AlwaysAnimate = 0,

    /// <summary>States, cross-fades, blends, clip events and all timing run as always, but the pose is evaluated and
    /// written only when something needs it: before clip events fire, before a state change, when the animator is
    /// disabled, and on <see cref="Animator.EnsurePoseWritten"/>.</summary>
    CullUpdateTransforms = 1,
}
