using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>An RGBA picture made in code, for a material's <see cref="Material.Image"/>.</summary>
/// <remarks>
/// Row 0 is sampled at texture coordinate v = 0. Pixels are fixed once made, so the desktop renderer uploads each
/// instance once (with mipmaps) and shares it between materials. The texture repeats in both directions.
/// </remarks>
public sealed class TextureImage
{
    private readonly byte[] _pixels;

    public TextureImage(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        if (width is < 1 or > 4096 || height is < 1 or > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to 4096 pixels each way, not {width} x {height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), row after row.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Paints each pixel with the colour <paramref name="paint"/> gives at its centre's texture coordinate.</summary>
    /// <remarks>Rows are painted on several threads at once, so <paramref name="paint"/> must be a pure function of
    /// its coordinate (reading only data that does not change); the picture is then the same as painted row by row.</remarks>
    public static TextureImage Paint(string name, int width, int height, Func<float, float, Color> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var pixels = new byte[width * height * 4];
        // Large pictures (ball skins) take tens of milliseconds each on one core at start-up.
        if ((long)width * height >= ParallelPixelCount)
            Parallel.For(0, height, y => PaintRow(pixels, width, height, y, paint));
        else
            for (var y = 0; y < height; y++)
                PaintRow(pixels, width, height, y, paint);
        return new TextureImage(name, width, height, pixels);
    }

    /// <summary>The colour of the pixel in column <paramref name="x"/>, row <paramref name="y"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    private const int ParallelPixelCount = 16 * 1024;

    private static void PaintRow(byte[] pixels, int width, int height, int y, Func<float, float, Color> paint)
    {
        var v = (y + 0.5f) / height;
        for (var x = 0; x < width; x++)
        {
            var color = paint((x + 0.5f) / width, v);
            var i = (y * width + x) * 4;
            pixels[i] = ToByte(color.R);
            pixels[i + 1] = ToByte(color.G);
            pixels[i + 2] = ToByte(color.B);
            pixels[i + 3] = ToByte(color.A);
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
