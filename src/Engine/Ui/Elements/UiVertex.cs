using System.Numerics;
using Engine.Mathematics;

namespace Engine.Ui.Elements;

/// <summary>One corner of a triangle to draw: screen position (pixels, origin lower left), texture coordinate and colour.</summary>
/// <remarks><see cref="Uv"/> (0, 0) is the texture's lower left and (1, 1) its upper right; <see cref="Color"/> already
/// includes the element's tint and the alpha of its canvas groups.</remarks>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
