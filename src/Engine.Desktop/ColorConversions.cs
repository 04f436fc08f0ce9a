/*
 * Converts engine colours for raylib calls, one channel at a time.
 */
using RaylibColor = Raylib_cs.Color;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop;

/// <summary>Engine colours (floats, 0..1) as raylib colours (bytes).</summary>
public static class ColorConversions
{
    public static RaylibColor ToRaylib(this Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Clamping before the cast keeps out-of-range channels from wrapping: 1.2 becomes 306, then
    /// 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
