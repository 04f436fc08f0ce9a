namespace Engine.Platform;

/// <summary>The size of the drawing surface in pixels and its dots per inch.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    public float Dpi { get; set; } = 96f;

    /// <summary>Raised when game code asks for another resolution (the desktop applies it to its render target).</summary>
    public event Action<int, int>? ResolutionRequested;

    /// <summary>Called by the platform when the window's size changes.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a screen size.");
        Width = width;
        Height = height;
    }

    /// <summary>Asks for a render resolution, as quality settings do.</summary>
    public void SetResolution(int width, int height)
    {
        SetSize(width, height);
        ResolutionRequested?.Invoke(width, height);
    }
}
