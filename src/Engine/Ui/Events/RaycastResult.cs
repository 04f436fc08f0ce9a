using System.Numerics;
using Engine.Scenes;
using Engine.Ui.Elements;

namespace Engine.Ui.Events;

/// <summary>The element a screen point hits: the graphic, the canvas layer it draws in and its place in the draw order.</summary>
/// <param name="DrawIndex">Position in the draw list; higher is drawn later (on top).</param>
public readonly record struct RaycastResult(Graphic? Graphic, Canvas? Canvas, int DrawIndex, Vector2 ScreenPosition)
{
    public bool IsValid => Graphic is not null;

    public SceneObject? SceneObject => Graphic?.SceneObject;
}
