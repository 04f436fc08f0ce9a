using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui.Events;

/// <summary>The state of the pointer as the event system sees it, handed to every pointer handler.</summary>
/// <remarks>
/// One instance per pointer is reused for all events (as in common engines): copy what must outlive the call.
/// Screen positions are pixels with the origin at the lower left.
/// </remarks>
public sealed class PointerEventData
{
    private readonly List<SceneObject> _hovered = new();

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object under the pointer now (the hit element's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the pointer down (or, when nothing handled it, the click handler under it).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>A drag has begun (the pointer moved past the threshold while pressed).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed object will still click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the drag waits for the threshold; a potential-drag handler may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (1 for a single press).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last press, in seconds since start-up.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>The objects the pointer is over: the hit object and its ancestors that received an enter.</summary>
    public IReadOnlyList<SceneObject> Hovered => _hovered;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal List<SceneObject> HoveredList => _hovered;
}
