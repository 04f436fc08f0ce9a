namespace Engine.Desktop.Rendering;

/// <summary>The debug console's place in the frame: drawn last, over everything.</summary>
public interface IConsoleLayer
{
    void Draw();
}
