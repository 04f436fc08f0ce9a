using System.Globalization;

namespace Game.Flow.Autoplay;

/// <summary>How one level of an unattended run went.</summary>
/// <param name="Level">The player level it was played at.</param>
/// <param name="Template">The level template's name.</param>
/// <param name="Winner">"Home" (the player's side) or "Away".</param>
/// <param name="GameSeconds">Scaled game time from the level's start to the player leaving the game-over panel.</param>
/// <param name="WallSeconds">Real seconds the machine took; never part of the state hash.</param>
public sealed record LevelReport(int Level, string Template, string Winner, int Turns, int Throws, int Catches, double GameSeconds, double WallSeconds)
{
    /// <summary>The line printed for the level.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level} template {Template} winner {Winner} turns {Turns} throws {Throws} catches {Catches} game {GameSeconds:F2}s wall {WallSeconds:F2}s");

    /// <summary>The deterministic part, as hashed.</summary>
    public string HashText() => string.Create(CultureInfo.InvariantCulture,
        $"{Level}|{Template}|{Winner}|{Turns}|{Throws}|{Catches}|{GameSeconds:F4}");
}
