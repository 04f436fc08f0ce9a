using System.Numerics;
using Engine.Mathematics;

namespace Game.Content.Looks;

/// <summary>The common colour-vision deficiencies.</summary>
public enum ColorVisionDeficiency
{
    None,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>How colours look to players with a colour-vision deficiency, and how far apart two colours look.</summary>
/// <remarks>Simulation by the full-severity matrices of Machado, Oliveira and Fernandes (2009) in linear RGB; distance
/// as CIE76 ΔE in CIELAB (D65), where about 2.3 is just noticeable and 40 or more reads as plainly different.</remarks>
public static class ColorVision
{
    private static readonly Matrix4x4 Protan = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f);
    private static readonly Matrix4x4 Deutan = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f);
    private static readonly Matrix4x4 Tritan = Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f);

    /// <summary>The sRGB colour a player with <paramref name="deficiency"/> sees for <paramref name="color"/>.</summary>
    public static Color Simulate(Color color, ColorVisionDeficiency deficiency)
    {
        if (deficiency == ColorVisionDeficiency.None)
            return color;
        var matrix = deficiency switch
        {
            ColorVisionDeficiency.Protanopia => Protan,
            ColorVisionDeficiency.Deuteranopia => Deutan,
            ColorVisionDeficiency.Tritanopia => Tritan,
            _ => throw new ArgumentOutOfRangeException(nameof(deficiency), deficiency, "Unknown deficiency."),
        };
        var linear = new Vector3(ToLinear(color.R), ToLinear(color.G), ToLinear(color.B));
        var seen = new Vector3(
            matrix.M11 * linear.X + matrix.M12 * linear.Y + matrix.M13 * linear.Z,
            matrix.M21 * linear.X + matrix.M22 * linear.Y + matrix.M23 * linear.Z,
            matrix.M31 * linear.X + matrix.M32 * linear.Y + matrix.M33 * linear.Z);
        return new Color(ToSrgb(seen.X), ToSrgb(seen.Y), ToSrgb(seen.Z), color.A);
    }

    /// <summary>CIE76 colour difference ΔE between two sRGB colours.</summary>
    public static float Difference(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>CIELAB coordinates (L, a, b) of an sRGB colour under D65.</summary>
    public static Vector3 Lab(Color color)
    {
        var r = ToLinear(color.R);
        var g = ToLinear(color.G);
        var b = ToLinear(color.B);
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float ToLinear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    private static Matrix4x4 Rows(float m11, float m12, float m13, float m21, float m22, float m23, float m31, float m32, float m33) =>
        new(m11, m12, m13, 0f, m21, m22, m23, 0f, m31, m32, m33, 0f, 0f, 0f, 0f, 1f);
}
