namespace Desktop.Tests.Windowed;

/// <summary>Where the demo's user interface sits on its 1080 × 1920 reference canvas, measured from the top left.</summary>
/// <remarks>Stated here as the design, not read from the game: the pictures must show each element at these
/// rectangles times the canvas scale (window width over 1080 for the portrait sizes the tests use).</remarks>
internal static class DemoLayout
{
    public const double ReferenceWidth = 1080;

    public static readonly DesignRect Header = new(180, 40, 720, 250);
    public static readonly DesignRect Title = new(200, 58, 680, 130);
    public static readonly DesignRect Hint = new(180, 310, 720, 210);
    public static readonly DesignRect HintText = new(210, 332, 660, 166);
    public static readonly DesignRect Button = new(320, 1600, 440, 140);
    public static readonly DesignRect Ticker = new(32, 1808, 1016, 72);
}

/// <summary>A rectangle in reference units (origin top left) and its pixels in a window of a given scale.</summary>
internal readonly record struct DesignRect(double X, double Y, double Width, double Height)
{
    /// <summary>The window pixels covered at <paramref name="scale"/>, shrunk by <paramref name="inset"/> reference units on every side.</summary>
    public PixelBox At(double scale, double inset = 0) => new(
        (int)Math.Round((X + inset) * scale),
        (int)Math.Round((Y + inset) * scale),
        (int)Math.Round((Width - 2 * inset) * scale),
        (int)Math.Round((Height - 2 * inset) * scale));
}

internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public PixelBox Inflate(int pixels) => new(X - pixels, Y - pixels, Width + 2 * pixels, Height + 2 * pixels);
}
