using Engine.Mathematics;
using Engine.Ui.Events;
using Engine.Ui.Layout;

namespace Engine.Ui.Elements;

/// <summary>
/// An invisible element stretched over its parent (usually the canvas) that catches the pointer and reports its
/// events, for game input that works anywhere on the screen.
/// </summary>
/// <remarks>
/// It draws nothing but is a pointer-hit target, so it blocks what lies under it and is itself covered by
/// elements drawn later. Listen through the events, or add handler components to the same object. Hide it by
/// deactivating its object. With <see cref="UseDragThreshold"/> off, drags begin with the first movement.
/// </remarks>
public sealed class TouchSurface : Graphic,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? Clicked;

    public event Action<PointerEventData>? DragBegan;

    public event Action<PointerEventData>? Dragged;

    public event Action<PointerEventData>? DragEnded;

    public bool UseDragThreshold { get; set; } = true;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke(eventData);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => PointerUp?.Invoke(eventData);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Clicked?.Invoke(eventData);

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!UseDragThreshold)
            eventData.UseDragThreshold = false;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => DragBegan?.Invoke(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => Dragged?.Invoke(eventData);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => DragEnded?.Invoke(eventData);

    protected override void Awake()
    {
        base.Awake();
        Color = Color.Clear;
        RectTransform.StretchToParent();
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect, Color color)
    {
    }
}
