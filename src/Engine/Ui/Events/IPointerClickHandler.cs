namespace Engine.Ui.Events;

/// <summary>The pointer went down and up on this object without a drag taking the press away.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
