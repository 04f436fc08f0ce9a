using Engine.Animation;

namespace Game.Characters;

/// <summary>Names of the character's animation states on the base layer: the humanoid controller's own.</summary>
public static class AnimationData
{
    public const string Idle = HumanoidAnimations.Idle;
    public const string Run = HumanoidAnimations.Run;
    public const string Throw = HumanoidAnimations.Throw;
    public const string Catch = HumanoidAnimations.Catch;
    public const string JumpCatch = HumanoidAnimations.JumpCatch;
    public const string Celebrate = HumanoidAnimations.Celebrate;
}
