namespace Engine.Ui.Events;

/// <summary>The pointer dragging this object went up, wherever it is now.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
