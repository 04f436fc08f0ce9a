namespace Game.Audio;

/// <summary>Which explosion sound a blast of a given damage radius plays, and at what pitch.</summary>
/// <remarks>Three sizes are synthesised, spread over the ball kinds' radii (2.5 to 3.5 units); within a size the pitch
/// slides from a little high (the band's smallest radius) to a little low (its largest), so each kind sounds its own
/// size. Radii beyond the ends keep the end sounds.</remarks>
public static class ExplosionSound
{
    public const float SmallFrom = 2.3f;
    public const float SmallUpTo = 2.7f;
    public const float MediumUpTo = 3.1f;
    public const float LargeUpTo = 3.6f;

    public static (string Name, float Pitch) For(float radius)
    {
        if (float.IsNaN(radius))
            radius = 0;
        var (name, from, to) = radius <= SmallUpTo ? (SoundNames.ExplosionSmall, SmallFrom, SmallUpTo)
            : radius <= MediumUpTo ? (SoundNames.ExplosionMedium, SmallUpTo, MediumUpTo)
            : (SoundNames.ExplosionLarge, MediumUpTo, LargeUpTo);
        var within = Math.Clamp((radius - from) / (to - from), 0f, 1f);
        return (name, 1.06f - 0.12f * within);
    }
}
