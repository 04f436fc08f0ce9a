using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Ui.Events;

/// <summary>Turns the host's pointer input into pointer events on user-interface elements, once a frame in the input phase.</summary>
/// <remarks>
/// <para>Hits: the pointer hits the topmost element that is a pointer-hit target (draw list walked from the top:
/// higher canvas sorting order first, then later in the hierarchy) whose rectangle, masks and canvas groups let it;
/// that element blocks everything under it, whether or not it handles anything.</para>
/// <para>Routing: down, click and the drag events go to the first object, from the hit object up through its
/// ancestors, with a handler of that kind. Up goes to the object that received the down and end-drag to the object
/// that was dragged, wherever the pointer is at release. A click fires at release when the click handler under
/// the pointer is the object that received the down. Enter and exit go to every object between the old and new hit
/// objects and their common ancestor. A drag begins once the pointer has moved <see cref="DragThreshold"/> pixels from
/// the press (at once when a potential-drag handler turns the threshold off); when the dragged object is not the
/// pressed one, the pressed one gets its up at that moment and no click follows.</para>
/// <para>Order within a frame: enter/exit for the new position, press, drag, release. One pointer (the mouse or
/// the single touch). Allocation-free per frame. Main thread only.</para>
/// </remarks>
public sealed class UiEventSystem : EngineSystem
{
    private const double DoubleClickSeconds = 0.3;

    private readonly PointerEventData _pointer = new();
    private CanvasRegistry? _registry;
    private bool _pressActive;
    private SceneObject? _lastPressed;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no events are sent (a press in progress is dropped).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer's state as of the last input phase.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The pointer is over an element that blocks it.</summary>
    public bool IsPointerOverUi => _pointer.PointerCurrentRaycast.IsValid;

    private CanvasRegistry Registry => _registry ??= CanvasRegistry.For(Host);

    /// <summary>The topmost element a screen point hits, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint) => Raycast(Registry.GetDrawList(), screenPoint);

    private static RaycastResult Raycast(ReadOnlySpan<UiDrawItem> items, Vector2 screenPoint)
    {
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (Hits(items[i], screenPoint))
                return new RaycastResult(items[i].Graphic, items[i].Canvas, i, screenPoint);
        }
        return default;
    }

    /// <summary>Every element a screen point hits, topmost first (for tools and tests; only the first gets events).</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var items = Registry.GetDrawList();
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (Hits(items[i], screenPoint))
                results.Add(new RaycastResult(items[i].Graphic, items[i].Canvas, i, screenPoint));
        }
    }

    protected override void OnAttached() => _registry = CanvasRegistry.For(Host);

    protected override void ProcessInput()
    {
        if (!Enabled)
        {
            CancelPress();
            return;
        }
        var input = Host.Input;
        var position = input.PointerPosition;
        _pointer.Delta = input.PointerDelta;
        _pointer.Position = position;
        var hit = Raycast(Registry.GetInputDrawList(), position);
        _pointer.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        HandleEnterAndExit(over);
        if (input.GetPointerDown())
            Press(over, hit);
        if (_pressActive)
            ProcessDrag();
        if (input.GetPointerUp() && _pressActive)
            Release(over);
    }

    private static bool Hits(in UiDrawItem item, Vector2 screenPoint) =>
        item.Graphic.RaycastTarget && item.BlocksRaycasts &&
        item.ClipContains(screenPoint) &&
        item.Graphic.Raycast(screenPoint);

    private void Press(SceneObject? over, RaycastResult hit)
    {
        var data = _pointer;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, e) => h.OnPointerDown(e))
                      ?? UiEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Host.Time.RealtimeSinceStartup;
        data.ClickCount = pressed is not null && ReferenceEquals(pressed, _lastPressed) && now - data.ClickTime < DoubleClickSeconds
            ? data.ClickCount + 1
            : 1;
        data.ClickTime = now;
        _lastPressed = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
            UiEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
        _pressActive = true;
    }

    private void ProcessDrag()
    {
        var data = _pointer;
        if (data.PointerDrag is null || !data.IsPointerMoving)
            return;
        if (!data.Dragging)
        {
            var travelled = (data.Position - data.PressPosition).LengthSquared();
            if (data.UseDragThreshold && travelled < DragThreshold * DragThreshold)
                return;
            UiEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, e) => h.OnBeginDrag(e));
            data.Dragging = true;
        }
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            UiEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        UiEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? over)
    {
        var data = _pointer;
        UiEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
        var clickHandler = UiEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            UiEvents.Execute<IPointerClickHandler>(data.PointerPress, data, static (h, e) => h.OnPointerClick(e));
        if (data.PointerDrag is not null && data.Dragging)
            UiEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, e) => h.OnEndDrag(e));
        ClearPress();
    }

    private void CancelPress()
    {
        if (!_pressActive)
            return;
        ClearPress();
    }

    private void ClearPress()
    {
        var data = _pointer;
        data.EligibleForClick = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        _pressActive = false;
    }

    private void HandleEnterAndExit(SceneObject? target)
    {
        var data = _pointer;
        var old = data.PointerEnter;
        if (ReferenceEquals(old, target))
            return;
        var hovered = data.HoveredList;
        var common = CommonAncestor(old, target);
        for (var node = old?.Node; node is not null && !ReferenceEquals(node, common); node = node.Parent)
        {
            UiEvents.Execute<IPointerExitHandler>(node.SceneObject, data, static (h, e) => h.OnPointerExit(e));
            hovered.Remove(node.SceneObject);
        }
        data.PointerEnter = target;
        for (var node = target?.Node; node is not null && !ReferenceEquals(node, common); node = node.Parent)
        {
            UiEvents.Execute<IPointerEnterHandler>(node.SceneObject, data, static (h, e) => h.OnPointerEnter(e));
            hovered.Add(node.SceneObject);
        }
    }

    private static SceneNode? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var x = a.Node; x is not null; x = x.Parent)
        {
            if (b.Node.IsChildOf(x))
                return x;
        }
        return null;
    }
}
