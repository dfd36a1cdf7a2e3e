/*
 * Gives tests a handler for a wide range of pointer and selection events. Each handler method
 * passes a short word to Note, which adds it to the shared Journal with the object's name, so the
 * order of events across several objects can be compared. Tests match these words as plain
 * strings, so changing one breaks their expectations.
 */
using Platform.Input;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Input;

/// <summary>Writes every event it receives to the journal as "Event ObjectName".</summary>
internal sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ICancelHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Null until the first pointer event arrives. It refers to the sender's own object, so later
    /// changes to that object show here too.
    /// </summary>
    public PointerEventData? last;

    void Note(string what, BaseEventData data)
    {
        // Selection and cancel events may carry data that is not pointer data; the previous value
        // is kept then.
        last = data as PointerEventData ?? last;
        Journal.Add($"{what} {name}");
    }

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);
    public void OnCancel(BaseEventData eventData) => Note("Cancel", eventData);
    public void OnSelect(BaseEventData eventData) => Note("Select", eventData);
    public void OnDeselect(BaseEventData eventData) => Note("Deselect", eventData);
}
