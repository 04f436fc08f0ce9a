using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>An RGBA picture made in code, for a material's <see cref="Material.Image"/>.</summary>
/// <remarks>
/// Row 0 is sampled at texture coordinate v = 0. Pixels are fixed once made, so the desktop renderer uploads each
/// instance once (with mipmaps) and shares it between materials. The texture repeats in both directions.
/// </remarks>
public sealed class TextureImage
{
    private readonly Lazy<byte[]> _pixels;

    public TextureImage(string name, int width, int height, byte[] rgba)
        : this(name, width, height, CheckLength(width, height, rgba))
    {
    }

    private TextureImage(string name, int width, int height, Lazy<byte[]> pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), row after row.</summary>
    /// <remarks>A painted picture may still be painting on a worker: the first read waits for it (or paints it).</remarks>
    public ReadOnlySpan<byte> Pixels => _pixels.Value;

    /// <summary>Paints each pixel with the colour <paramref name="paint"/> gives at its centre's texture coordinate.</summary>
    /// <remarks>
    /// <para>Large pictures are painted in the background, their rows on several threads at once, so
    /// <paramref name="paint"/> must be a pure function of its coordinate (reading only data that does not change);
    /// the picture is the same as painted row by row. The first read of <see cref="Pixels"/> or <see cref="GetPixel"/>
    /// waits for it (ball skins take tens of milliseconds each on one core and are made long before they are drawn).</para>
    /// <para>Small pictures are painted at once.</para>
    /// </remarks>
    public static TextureImage Paint(string name, int width, int height, Func<float, float, Color> paint)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(paint);
        CheckSize(width, height);
        if ((long)width * height < ParallelPixelCount)
        {
            var pixels = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
                PaintRow(pixels, width, height, y, paint);
            return new TextureImage(name, width, height, pixels);
        }
        var painted = new Lazy<byte[]>(() =>
        {
            var pixels = new byte[width * height * 4];
            try
            {
                Parallel.For(0, height, y => PaintRow(pixels, width, height, y, paint));
            }
            catch (AggregateException e) when (e.InnerExceptions.Count > 0)
            {
                // The reader sees the paint function's own exception, as when a picture is painted row by row.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
            }
            return pixels;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(static lazy => PaintAhead(lazy), painted, preferLocal: false);
        return new TextureImage(name, width, height, painted);
    }

    /// <summary>The colour of the pixel in column <paramref name="x"/>, row <paramref name="y"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var i = (y * Width + x) * 4;
        var pixels = _pixels.Value;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    // A paint function that throws must not bring the process down from a worker: the exception is kept by the lazy
    // value and thrown to the first reader of the pixels instead.
    private static void PaintAhead(Lazy<byte[]> pixels)
    {
        try
        {
            _ = pixels.Value;
        }
        catch (Exception)
        {
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width is < 1 or > 4096 || height is < 1 or > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to 4096 pixels each way, not {width} x {height}.");
    }

    private static Lazy<byte[]> CheckLength(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        return new Lazy<byte[]>(rgba);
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
