using System.Numerics;

namespace Game.Match;

/// <summary>One pointer event as the touch input keeps it: screen pixels, origin at the lower left.</summary>
/// <param name="Position">Where the pointer is.</param>
/// <param name="PressPosition">Where the current press began.</param>
/// <param name="Delta">Movement since the previous event.</param>
public readonly record struct PointerSample(Vector2 Position, Vector2 PressPosition, Vector2 Delta);
