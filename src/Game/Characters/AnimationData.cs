namespace Game.Characters;

/// <summary>Names of the character's animation states on the base layer.</summary>
public static class AnimationData
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Throw = "Throw";
    public const string Catch = "Catch";
    public const string JumpCatch = "JumpCatch";
    public const string Celebrate = "Celebrate";
}
