using Engine.Desktop.Ui;

namespace Engine.Desktop.Rendering;

/// <summary>What one rendered frame cost on the CPU, in milliseconds, and how much it drew.</summary>
/// <param name="SceneMilliseconds">Sky, meshes, shadows, lines and particles (without smoothing their edges).</param>
/// <param name="UiMilliseconds">The user-interface canvases (0 without a canvas renderer).</param>
/// <param name="OverlayMilliseconds">The 2D layers.</param>
/// <param name="ConsoleMilliseconds">The debug console (0 while it is closed).</param>
/// <param name="PresentMilliseconds">Handing the frame over (buffer swap, frame-rate wait, event polling).</param>
/// <param name="Ui">What the canvases drew.</param>
/// <param name="UiAllocatedBytes">Managed memory the canvas pass allocated (0 in steady state; layouts and first
/// uploads allocate).</param>
public readonly record struct RenderFrameStats(
    double SceneMilliseconds,
    double UiMilliseconds,
    double OverlayMilliseconds,
    double ConsoleMilliseconds,
    double PresentMilliseconds,
    int Meshes,
    int Particles,
    int Lines,
    int Shadows,
    CanvasFrameStats Ui,
    long UiAllocatedBytes)
{
    /// <summary>Smoothing edges: the edge filter's pass after the canvases, which waits until the driver has drawn the
    /// world and the interface's layer, or resolving a multisampled frame; 0 when the window's surface smooths or nothing
    /// does.</summary>
    public double SmoothingMilliseconds { get; init; }
}
