using System.Buffers;

namespace Engine.Desktop.Ui;

/// <summary>Gives fully transparent pixels the colour of their visible neighbours, keeping them transparent.</summary>
/// <remarks>
/// Filtering blends neighbouring texels colour by colour before blending with the screen; a transparent texel that is
/// black would darken every anti-aliased edge of a straight-alpha sprite. Spreading the edge colours outwards a few
/// pixels removes the dark fringe at every scale the mipmaps cover. Its scratch memory is pooled, so bleeding a sprite
/// allocates nothing once the pools hold buffers of its size.
/// </remarks>
internal static class AlphaBleed
{
    public const int Passes = 4;

    /// <param name="rgba">Straight RGBA bytes, rows from the top.</param>
    public static void Apply(Span<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels.", nameof(rgba));
        var count = width * height;
        var knownBuffer = ArrayPool<bool>.Shared.Rent(count);
        var filledBuffer = ArrayPool<int>.Shared.Rent(count);
        try
        {
            Bleed(rgba, width, height, knownBuffer.AsSpan(0, count), filledBuffer);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(filledBuffer);
            ArrayPool<bool>.Shared.Return(knownBuffer);
        }
    }

    private static void Bleed(Span<byte> rgba, int width, int height, Span<bool> known, int[] filled)
    {
        for (var i = 0; i < known.Length; i++)
            known[i] = rgba[i * 4 + 3] != 0;
        for (var pass = 0; pass < Passes; pass++)
        {
            var filledCount = 0;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (known[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var ny = y + dy;
                        if ((uint)ny >= (uint)height)
                            continue;
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            if ((uint)nx >= (uint)width || !known[ny * width + nx])
                                continue;
                            var o = (ny * width + nx) * 4;
                            r += rgba[o];
                            g += rgba[o + 1];
                            b += rgba[o + 2];
                            n++;
                        }
                    }
                    if (n == 0)
                        continue;
                    rgba[i * 4] = (byte)(r / n);
                    rgba[i * 4 + 1] = (byte)(g / n);
                    rgba[i * 4 + 2] = (byte)(b / n);
                    filled[filledCount++] = i;
                }
            }
            if (filledCount == 0)
                return;
            for (var f = 0; f < filledCount; f++)
                known[filled[f]] = true;
        }
    }
}
