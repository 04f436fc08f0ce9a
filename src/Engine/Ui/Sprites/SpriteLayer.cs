using Engine.Mathematics;

namespace Engine.Ui.Sprites;

/// <summary>One coat of paint: the union of <see cref="Shapes"/> minus <see cref="Cutouts"/>, grown by <see cref="Grow"/>, in one colour.</summary>
/// <remarks>Layers are painted in order, each over the ones before. A positive grow under a fill layer makes an outline.</remarks>
public sealed record SpriteLayer(Color Color, IReadOnlyList<SdfShape> Shapes, IReadOnlyList<SdfShape>? Cutouts = null, float Grow = 0f)
{
    public SpriteLayer(Color color, params SdfShape[] shapes) : this(color, (IReadOnlyList<SdfShape>)shapes)
    {
    }

    public float Distance(System.Numerics.Vector2 point)
    {
        var d = float.MaxValue;
        for (var i = 0; i < Shapes.Count; i++)
            d = MathF.Min(d, Shapes[i].Distance(point));
        if (Cutouts is not null)
        {
            for (var i = 0; i < Cutouts.Count; i++)
                d = MathF.Max(d, -Cutouts[i].Distance(point));
        }
        return d - Grow;
    }
}
