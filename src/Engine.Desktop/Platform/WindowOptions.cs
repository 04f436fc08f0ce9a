namespace Engine.Desktop.Platform;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Dodgeball";

    public bool Resizable { get; init; } = true;

    public bool VerticalSync { get; init; } = true;

    /// <summary>Four samples per pixel on the window's surface.</summary>
    public bool Antialiasing { get; init; } = true;
}
