namespace Engine.Ui.Events;

/// <summary>A press may turn into a drag of this object; the handler may turn the drag threshold off.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
