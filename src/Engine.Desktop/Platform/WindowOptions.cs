using Engine.Desktop.Rendering;

namespace Engine.Desktop.Platform;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Dodgeball";

    public bool Resizable { get; init; } = true;

    public bool VerticalSync { get; init; } = true;

    /// <summary>Smoothed edges in the 3D world, in the way <see cref="Quality"/> picks; false for none.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>What smoothing may cost: four samples per pixel, an edge filter, or none (the automatic choice on a
    /// software rasteriser).</summary>
    public RenderQuality Quality { get; init; } = RenderQuality.Auto;
}
