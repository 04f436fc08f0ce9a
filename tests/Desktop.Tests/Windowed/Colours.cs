namespace Desktop.Tests.Windowed;

/// <summary>Loose colour classes for reading screenshots (anti-aliasing and lighting blur exact values).</summary>
internal static class Colours
{
    public static bool Bluish(byte r, byte g, byte b) => b > r + 40 && b > g + 10;

    public static bool Greenish(byte r, byte g, byte b) => g > r + 40 && g > b + 40;

    public static bool NearWhite(byte r, byte g, byte b) => r > 215 && g > 215 && b > 215;

    public static bool Dark(byte r, byte g, byte b) => Luminance(r, g, b) < 80;

    /// <summary>The title's amber (#FFB23F) and its anti-aliased edges over the dark panel.</summary>
    public static bool Gold(byte r, byte g, byte b) => r > 190 && g is > 120 and < 200 && b < 110;

    public static bool Orange(byte r, byte g, byte b) => r > 200 && g is > 70 and < 180 && b < 90;

    public static bool PureRed(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;

    public static bool PureGreen(byte r, byte g, byte b) => g > 200 && r < 60 && b < 60;

    public static bool PureBlue(byte r, byte g, byte b) => b > 200 && r < 60 && g < 60;

    public static bool BrightGrey(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200 && Math.Abs(r - b) < 20;

    public static double Luminance(byte r, byte g, byte b) => 0.2126 * r + 0.7152 * g + 0.0722 * b;
}
