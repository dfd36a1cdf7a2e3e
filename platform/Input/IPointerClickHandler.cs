namespace Platform.Input;

/// <summary>Called when a press went down and up on the object without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
