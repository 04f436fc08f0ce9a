using Engine.Desktop.Drawing;

namespace Engine.Desktop.Rendering;

/// <summary>A 2D layer drawn over the 3D scene each frame (a user interface, a heads-up display).</summary>
/// <remarks>Layers draw in ascending <see cref="Order"/> (equal orders in the order they were added), after the
/// scene and before the debug console, inside the renderer's frame. A layer that throws is skipped for that frame
/// and reported once.</remarks>
public interface IOverlay
{
    int Order { get; }

    void Draw(Painter2D painter);
}
