/*
 * Decodes a PNG file into a flat RGBA array and measures colours in it. Load walks the file's
 * chunks, joins and inflates the pixel data, and hands the rows to Unfilter, which rebuilds them
 * with Paeth's help. The measuring methods read through the indexer, which leaves alpha out;
 * DistinctColours reads the array directly. Rectangles are given by their top left corner and
 * size, with the right and bottom edges excluded.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests.Support;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what the game saves), with the few measurements the tests make.</summary>
public sealed class Picture
{
    /// <summary>
    /// Rows run from the top down with four bytes per pixel, whether the file held three channels
    /// or four.
    /// </summary>
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // At width 10, pixel (3, 2) is number 23 and starts at byte 92. Callers keep x below
            // Width, as only the array's own bounds are checked.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static Picture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        var at = 8;
        // A chunk opens with a four-byte length and a four-byte type, so fewer than eight bytes
        // left cannot start another.
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Byte 8 of the header is the bit depth and byte 12 the interlace method;
                    // Unfilter relies on one byte per channel and rows in plain order.
                    if (body[8] != 8 || body[12] != 0)
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read here.");
                    channels = body[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read here."),
                    };
                    break;
                case "IDAT":
                    // The IDAT chunks together form one zlib stream that may be split at any byte,
                    // so they are joined before inflating.
                    data.Write(body);
                    break;
            }
            // The 12 covers the length, type and trailing checksum fields, which the length itself
            // leaves out. Chunk types not handled above are stepped over here.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        data.Position = 0;
        using var inflater = new ZLibStream(data, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte in front: an RGB picture 100 pixels wide takes 301
        // bytes a row.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new Picture(width, height, Unfilter(raw, width, height, channels));
    }

    /// <summary>The share of pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x, int y, int width, int height, Func<byte, byte, byte, bool> test)
    {
        var hits = 0;
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width; px++)
            {
                var (r, g, b) = this[px, py];
                if (test(r, g, b))
                    hits++;
            }
        }
        // An empty rectangle gives NaN, from zero divided by zero.
        return (double)hits / (width * height);
    }

    /// <summary>The mean colour of the rectangle.</summary>
    public (double R, double G, double B) Mean(int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width; px++)
            {
                var pixel = this[px, py];
                r += pixel.R;
                g += pixel.G;
                b += pixel.B;
            }
        }
        var n = (double)width * height;
        return (r / n, g / n, b / n);
    }

    /// <summary>The longest horizontal run of neighbouring pixels in the rectangle for which <paramref name="test"/> holds.</summary>
    public int LongestRun(int x, int y, int width, int height, Func<byte, byte, byte, bool> test)
    {
        var longest = 0;
        for (var py = y; py < y + height; py++)
        {
            // The count starts again on each row, so a run never continues from one row's end into
            // the next.
            var run = 0;
            for (var px = x; px < x + width; px++)
            {
                var (r, g, b) = this[px, py];
                run = test(r, g, b) ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
        }
        return longest;
    }

    /// <summary>The centre of the pixels for which <paramref name="test"/> holds, and how many there are.</summary>
    public (double X, double Y, int Count) Centroid(Func<byte, byte, byte, bool> test)
    {
        double sx = 0, sy = 0;
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                if (!test(r, g, b))
                    continue;
                sx += x;
                sy += y;
                count++;
            }
        }
        // NaN marks the lack of any match, which a position of (0, 0) could not, being a real
        // pixel.
        return count == 0 ? (double.NaN, double.NaN, 0) : (sx / count, sy / count, count);
    }

    /// <summary>How many different colours appear once each channel is cut to 32 levels.</summary>
    public int DistinctColours()
    {
        // Each channel keeps its top five bits, packed into 15: (255, 0, 8) becomes 31, 0, 1 and
        // so 31745. Values 0 to 7 count as the same level, and alpha is ignored.
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
            seen.Add((_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | (_rgba[i + 2] >> 3));
        return seen.Count;
    }

    /// <summary>
    /// Rows must be rebuilt from the top down, because a filter may refer to the finished bytes of
    /// the row above.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what PNG assumes above the first row. The two buffers swap
        // after each row, so this one holds the last finished row.
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left lies one whole pixel back and is
                // already rebuilt; the first pixel has no left neighbour and uses 0.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the PNG filters require: 200 plus 100 gives 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return rgba;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to left + up - upper left. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and 20 wins. Ties go to left, then
    /// up; another order would decode some rows wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
