using Engine.Randomness;
using Engine.Scenes;
using Engine.Ui.Sprites;

namespace Game.Ui.Leaderboard;

/// <summary>The made-up competitors' names and flags.</summary>
public sealed class LeaderboardDatabase : Behaviour
{
    /// <summary>The player's flag code ("rest of the world").</summary>
    public const string PlayerFlagCode = "row";

    public static readonly IReadOnlyList<string> names =
    [
        "Luke", "Marianna", "Wilson", "Annabel", "Marshall", "Dawson", "Anderson", "Jake", "Ainsley", "Jacqueline",
        "Pierre", "Princess", "Ireland", "Sam", "Maximo", "David", "Hannah", "Kristin", "Lia", "Christine",
    ];

    internal CountryFlagsContainer? _countryFlagsContainer;

    /// <summary>Set in the scene; nothing reads it.</summary>
    public string _playerCountryCode { get; set; } = PlayerFlagCode;

    public CountryFlagsContainer? CountryFlags
    {
        get => _countryFlagsContainer;
        set => _countryFlagsContainer = value;
    }

    /// <summary>"YOU" for the player, else a random name (repeats allowed).</summary>
    public string GetName(bool isPlayer) => isPlayer ? "YOU" : names[GameRandom.Range(0, names.Count)];

    /// <summary>The player's "row" flag, or the flag of a random code of the map.</summary>
    public ProceduralSprite? GetFlag(bool isPlayer)
    {
        if (_countryFlagsContainer is not { } flags)
            return null;
        return isPlayer ? flags.GetFlag(PlayerFlagCode) : flags.GetFlag(flags.GetRandomCountryCode());
    }
}
