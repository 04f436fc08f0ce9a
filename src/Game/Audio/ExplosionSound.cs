namespace Game.Audio;

/// <summary>Which explosion sound a blast of a given damage radius plays, and at what pitch.</summary>
/// <remarks>Three sizes are synthesised; within a size the pitch slides from a little high (the band's smallest
/// radius) to a little low (its largest), so every ball kind sounds its own size.</remarks>
public static class ExplosionSound
{
    public const float SmallUpTo = 2.5f;
    public const float MediumUpTo = 4.5f;
    public const float LargeUpTo = 7f;

    public static (string Name, float Pitch) For(float radius)
    {
        if (float.IsNaN(radius) || radius < 0)
            radius = 0;
        var (name, from, to) = radius <= SmallUpTo ? (SoundNames.ExplosionSmall, 0f, SmallUpTo)
            : radius <= MediumUpTo ? (SoundNames.ExplosionMedium, SmallUpTo, MediumUpTo)
            : (SoundNames.ExplosionLarge, MediumUpTo, LargeUpTo);
        var within = Math.Clamp((radius - from) / (to - from), 0f, 1f);
        return (name, 1.08f - 0.14f * within);
    }
}
