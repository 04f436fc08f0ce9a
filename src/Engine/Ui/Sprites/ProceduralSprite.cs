using System.Numerics;
using Engine.Mathematics;

namespace Engine.Ui.Sprites;

/// <summary>
/// A picture described by painted layers of distance-field shapes, rasterised at run time, so panels, coins, flags
/// and faces need no art files. Immutable; a renderer can cache one texture per instance.
/// </summary>
/// <remarks>
/// The design space is <see cref="Width"/> × <see cref="Height"/> units with the origin at the lower left, y up;
/// <see cref="GetPixels"/> rasterises at that size (one unit per pixel) with anti-aliased edges.
/// </remarks>
public sealed class ProceduralSprite
{
    private SpritePixels? _pixels;

    public ProceduralSprite(string name, int width, int height, IReadOnlyList<SpriteLayer> layers, Vector4 border = default)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a sprite size.");
        Name = name;
        Width = width;
        Height = height;
        Layers = layers;
        Border = border;
    }

    public string Name { get; }

    /// <summary>Native size in pixels (and design units).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public IReadOnlyList<SpriteLayer> Layers { get; }

    /// <summary>The sprite at its native size, rasterised once and kept.</summary>
    public SpritePixels GetPixels() => _pixels ??= Rasterize(Width, Height);

    /// <summary>Rasterises the sprite at any size (the design is stretched to it).</summary>
    public SpritePixels Rasterize(int width, int height)
    {
        var pixels = new SpritePixels(width, height);
        var scaleX = (float)Width / width;
        var scaleY = (float)Height / height;
        var pixelSize = MathF.Max(scaleX, scaleY);
        for (var y = 0; y < height; y++)
        {
            var designY = Height - (y + 0.5f) * scaleY;
            for (var x = 0; x < width; x++)
            {
                var point = new Vector2((x + 0.5f) * scaleX, designY);
                pixels.SetPixel(x, y, Paint(point, pixelSize));
            }
        }
        return pixels;
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";

    private Color Paint(Vector2 point, float pixelSize)
    {
        // Premultiplied "over" compositing, turned back to straight alpha at the end.
        float r = 0f, g = 0f, b = 0f, a = 0f;
        // Indexed: a foreach over the interface would allocate an enumerator for every pixel.
        var layers = Layers;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var coverage = Math.Clamp(0.5f - layer.Distance(point) / pixelSize, 0f, 1f);
            if (coverage <= 0f)
                continue;
            var alpha = layer.Color.A * coverage;
            var keep = 1f - alpha;
            r = layer.Color.R * alpha + r * keep;
            g = layer.Color.G * alpha + g * keep;
            b = layer.Color.B * alpha + b * keep;
            a = alpha + a * keep;
        }
        return a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a);
    }
}
