using Engine.Ui.Sprites;
using Kestrel.Runtime;

namespace Game.Ui.Leaderboard;

/// <summary>Flag pictures by lower-case country code.</summary>
public sealed class CountryFlagsDictionary : SerializableDictionary<string, ProceduralSprite>
{
}
