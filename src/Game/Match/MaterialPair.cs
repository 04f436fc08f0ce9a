using Engine.Rendering;

namespace Game.Match;

/// <summary>One look of the field: the walls' material and the ground's.</summary>
public sealed record MaterialPair(Material Wall, Material Ground);
