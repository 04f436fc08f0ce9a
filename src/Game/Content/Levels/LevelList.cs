namespace Game.Content.Levels;

/// <summary>The game's levels in play order; each names the template "Levels/Level_" + name in content/Levels.</summary>
public static class LevelList
{
    public static IReadOnlyList<string> Names { get; } = ["Meadow", "Harbor", "Canyon", "Glacier", "Sunset", "Neon", "Temple", "Volcano"];
}
