/*
 * Shares one set of keys between GameSoundSet, which adds each rendered buffer to the bank under
 * them, and the code that plays sounds by name; SoundExport also builds WAV file names from them,
 * so they must stay distinct and valid there.
 */
namespace Game.Audio;

/// <summary>The names of the game's sounds in its <see cref="Engine.Audio.SoundBank"/>.</summary>
public static class SoundNames
{
    public const string Throw = "throw";
    public const string Catch = "catch";
    public const string JumpCatch = "jumpCatch";
    public const string WallBounce = "wallBounce";
    public const string ExplosionSmall = "explosionSmall";
    public const string ExplosionMedium = "explosionMedium";
    public const string ExplosionLarge = "explosionLarge";
    public const string Death = "death";
    public const string CoinTick = "coinTick";
    public const string LeagueClimb = "leagueClimb";
    public const string Button = "button";
    public const string Win = "win";
    public const string Loss = "loss";
    public const string Tune = "tune";
}
