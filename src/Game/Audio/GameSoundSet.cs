using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Game.Audio;

/// <summary>The game's sounds: how each is made, how loud it peaks and whether it loops.</summary>
/// <remarks>
/// Everything is synthesised at start-up (a fraction of a second) and normalised to its own peak, so the set has a
/// fixed balance: the large explosion is the loudest thing in the game and the tune sits far below the effects.
/// The mixer's limiter catches what several overlapping sounds add up to.
/// </remarks>
public static class GameSoundSet
{
    /// <summary>Every sound of the set, in the order it is built.</summary>
    public static IReadOnlyList<SoundSpec> Specs { get; } =
    [
        new(SoundNames.Throw, 0.34, 0.45f, SoundRecipes.Throw),
        new(SoundNames.Catch, 0.26, 0.6f, SoundRecipes.Catch),
        new(SoundNames.JumpCatch, 0.62, 0.62f, SoundRecipes.JumpCatch),
        new(SoundNames.WallBounce, 0.14, 0.42f, SoundRecipes.WallBounce),
        new(SoundNames.ExplosionSmall, 0.9, 0.72f, () => SoundRecipes.Explosion(0)),
        new(SoundNames.ExplosionMedium, 1.45, 0.8f, () => SoundRecipes.Explosion(0.5)),
        new(SoundNames.ExplosionLarge, 2.0, 0.89f, () => SoundRecipes.Explosion(1)),
        new(SoundNames.Death, 0.85, 0.45f, SoundRecipes.Death),
        new(SoundNames.CoinTick, 0.14, 0.3f, SoundRecipes.CoinTick),
        new(SoundNames.LeagueClimb, 0.9, 0.45f, SoundRecipes.LeagueClimb),
        new(SoundNames.Button, 0.07, 0.28f, SoundRecipes.Button),
        new(SoundNames.Win, 1.7, 0.55f, SoundRecipes.Win),
        new(SoundNames.Loss, 1.6, 0.42f, SoundRecipes.Loss),
        new(SoundNames.Tune, SoundRecipes.TuneSeconds, 0.2f, SoundRecipes.Tune, Looping: true),
    ];

    /// <summary>Renders one sound of the set at its level.</summary>
    public static AudioBuffer Render(SoundSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var buffer = spec.Recipe();
        if (!spec.Looping)
            Mastering.FadeEdges(buffer, fadeInSeconds: 0, fadeOutSeconds: Math.Min(0.01, buffer.Duration / 4));
        return Mastering.Normalize(buffer, spec.Peak);
    }

    /// <summary>Renders the whole set into a bank. The sounds are independent, so they render side by side.</summary>
    public static SoundBank Build()
    {
        var buffers = new AudioBuffer[Specs.Count];
        Parallel.For(0, Specs.Count, i => buffers[i] = Render(Specs[i]));
        var bank = new SoundBank();
        for (var i = 0; i < Specs.Count; i++)
            bank.Add(Specs[i].Name, buffers[i], Specs[i].Looping);
        return bank;
    }
}

/// <summary>One sound of the game's set: its name, intended length in seconds, peak level (0..1) and recipe.</summary>
public sealed record SoundSpec(string Name, double Seconds, float Peak, Func<AudioBuffer> Recipe, bool Looping = false);
