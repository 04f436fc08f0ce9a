/*
 * Records pointer events for assertions: the handlers pass a short kind to Write, which filters it
 * and appends a line to Lines.
 */
using Engine.Scenes;
using Engine.Ui.Events;

namespace Engine.Tests.Ui;

/// <summary>A handler of every pointer event kind that writes "name:event" lines into a shared list.</summary>
internal sealed class EventLog : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several handlers can share one list, which then shows the order of events
    /// across objects.
    /// </summary>
    public List<string> Lines { get; set; } = new();

    /// <summary>Event kinds this handler logs; null logs all.</summary>
    public HashSet<string>? Only { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Write("down");

    public void OnPointerUp(PointerEventData eventData) => Write("up");

    public void OnPointerClick(PointerEventData eventData) => Write("click");

    public void OnPointerEnter(PointerEventData eventData) => Write("enter");

    public void OnPointerExit(PointerEventData eventData) => Write("exit");

    public void OnBeginDrag(PointerEventData eventData) => Write("begin");

    public void OnDrag(PointerEventData eventData) => Write("drag");

    public void OnEndDrag(PointerEventData eventData) => Write("end");

    private void Write(string kind)
    {
        // An empty set logs nothing. Only is matched against the short kinds, such as "begin" for
        // OnBeginDrag.
        if (Only is null || Only.Contains(kind))
            Lines.Add($"{SceneObject.Name}:{kind}");
    }
}
