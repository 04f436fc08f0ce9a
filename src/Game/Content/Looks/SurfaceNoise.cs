using System.Numerics;

namespace Game.Content.Looks;

/// <summary>Smooth value noise in 3D, sampled on a surface's directions so that sphere textures have no seams.</summary>
internal static class SurfaceNoise
{
    /// <summary>Noise in [0, 1] at <paramref name="point"/>, with features about 1 / <paramref name="frequency"/> across.</summary>
    public static float At(Vector3 point, float frequency)
    {
        var p = point * frequency;
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var f = new Vector3(p.X - x0, p.Y - y0, p.Z - z0);
        f = f * f * (new Vector3(3f) - 2f * f);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz);
        var x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X);
        var x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
        var x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X);
        var x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
        return Lerp(Lerp(x00, x10, f.Y), Lerp(x01, x11, f.Y), f.Z);
    }

    private static float Hash(int x, int y, int z)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
        h = (h ^ (h >> 13)) * 1103515245u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
