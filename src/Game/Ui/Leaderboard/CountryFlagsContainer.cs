using Engine.Logging;
using Engine.Randomness;
using Engine.Ui.Sprites;

namespace Game.Ui.Leaderboard;

/// <summary>The flag pictures of the leaderboard and the one shown for a code it does not know.</summary>
public sealed class CountryFlagsContainer(ProceduralSprite defaultFlag, CountryFlagsDictionary flags)
{
    private readonly ProceduralSprite _defaultFlag = defaultFlag;
    private readonly CountryFlagsDictionary _flags = flags;
    private string[]? _codes;

    public CountryFlagsDictionary Flags => _flags;

    public ProceduralSprite DefaultFlag => _defaultFlag;

    /// <summary>The flag of a country code (any case); an empty code is an error line and looks up "NaN".</summary>
    public ProceduralSprite GetFlag(string? countryCode)
    {
        if (string.IsNullOrEmpty(countryCode))
        {
            PlatformLog.Error("Country Code is NULL or EMPTY!!!");
            countryCode = "NaN";
        }
        return _flags.TryGetValue(countryCode.ToLowerInvariant(), out var flag) ? flag : _defaultFlag;
    }

    /// <summary>A uniformly random code of the map.</summary>
    public string GetRandomCountryCode()
    {
        _codes ??= _flags.Keys.ToArray();
        return _codes[GameRandom.Range(0, _codes.Length)];
    }
}
