using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The procedural textures, made once at start: light greys that tint the material colour, tiling seamlessly.</summary>
internal sealed class ProceduralTextures : IDisposable
{
    private const int Size = 256;
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<ProceduralTexture>().Length];

    public ProceduralTextures()
    {
        foreach (var kind in Enum.GetValues<ProceduralTexture>())
        {
            if (kind != ProceduralTexture.None)
                _textures[(int)kind] = Make(kind);
        }
        SoftDisc = MakeDisc(64, hardness: 0.35f);
        ShadowBlob = MakeDisc(64, hardness: 0f);
        SoftRing = MakeRing(128);
    }

    /// <summary>A white ring with soft edges (a bright rim fading inward), for shock waves.</summary>
    public Texture2D SoftRing { get; }

    /// <summary>A round, soft-edged white sprite for particles.</summary>
    public Texture2D SoftDisc { get; }

    /// <summary>A white disc fading to nothing at its rim, for blob shadows.</summary>
    public Texture2D ShadowBlob { get; }

    public Texture2D this[ProceduralTexture kind] => _textures[(int)kind];

    /// <summary>Brightness of a texel of <paramref name="kind"/> at (u, v) in [0, 1): 1 is the plain material colour.</summary>
    internal static float Sample(ProceduralTexture kind, float u, float v) => kind switch
    {
        ProceduralTexture.Checker => ((int)(u * 2f) + (int)(v * 2f)) % 2 == 0 ? 1f : 0.78f,
        ProceduralTexture.Stripes => (int)(u * 4f) % 2 == 0 ? 1f : 0.8f,
        ProceduralTexture.Grid => MathF.Min(Distance(u), Distance(v)) < 0.018f ? 0.62f : 1f,
        ProceduralTexture.Noise => 0.8f + 0.2f * TileableNoise(u, v),
        _ => 1f,
    };

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            if (texture.Id != 0)
                Raylib.UnloadTexture(texture);
        }
        Raylib.UnloadTexture(SoftDisc);
        Raylib.UnloadTexture(ShadowBlob);
        Raylib.UnloadTexture(SoftRing);
    }

    /// <summary>Opacity of the ring sprite at distance <paramref name="r"/> from its centre (1 at the rim).</summary>
    internal static float RingAlpha(float r)
    {
        if (r >= 1f)
            return 0f;
        var rim = Math.Clamp((1f - r) / 0.06f, 0f, 1f);
        var inner = Math.Clamp((r - 0.55f) / 0.4f, 0f, 1f);
        return MathF.Min(rim, inner * inner);
    }

    private static unsafe Texture2D Make(ProceduralTexture kind)
    {
        var image = Raylib.GenImageColor(Size, Size, Raylib_cs.Color.White);
        var pixels = (Raylib_cs.Color*)image.Data;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var shade = (byte)Math.Clamp((int)(Sample(kind, (x + 0.5f) / Size, (y + 0.5f) / Size) * 255f), 0, 255);
                pixels[y * Size + x] = new Raylib_cs.Color(shade, shade, shade, (byte)255);
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private static Texture2D MakeDisc(int size, float hardness) => MakeRadial(size, r =>
    {
        var edge = Math.Clamp((1f - r) / MathF.Max(1e-3f, 1f - hardness), 0f, 1f);
        return edge * edge * (3f - 2f * edge);
    });

    private static Texture2D MakeRing(int size) => MakeRadial(size, RingAlpha);

    /// <summary>A white sprite whose opacity depends only on the distance from its centre (1 at the edge's midpoints).</summary>
    private static unsafe Texture2D MakeRadial(int size, Func<float, float> alphaAt)
    {
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Blank);
        var pixels = (Raylib_cs.Color*)image.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var alpha = alphaAt(MathF.Sqrt(dx * dx + dy * dy));
                pixels[y * size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static float Distance(float t) => MathF.Min(t, 1f - t);

    // Value noise on a lattice that wraps every 8 cells, so the texture repeats without seams.
    private static float TileableNoise(float u, float v)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var octave = 0; octave < 3; octave++)
        {
            var cells = 8 << octave;
            sum += weight * Lattice(u * cells, v * cells, cells);
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    private static float Lattice(float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float Corner(int cx, int cy) => Hash(((cx % period) + period) % period, ((cy % period) + period) % period);
        var top = Corner(x0, y0) + (Corner(x0 + 1, y0) - Corner(x0, y0)) * fx;
        var bottom = Corner(x0, y0 + 1) + (Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
