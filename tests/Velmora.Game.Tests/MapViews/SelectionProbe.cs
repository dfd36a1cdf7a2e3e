using Platform.Input;
using Platform.Scenes;

namespace Velmora.Game.Tests.MapViews;

/// <summary>Writes down the selection messages its object hears, and whether they came with pointer data.</summary>
public sealed class SelectionProbe : Component, ISelectHandler, IDeselectHandler
{
    public readonly List<string> journal = [];

    public void OnSelect(BaseEventData eventData) => journal.Add(eventData is PointerEventData ? "select(pointer)" : "select");

    public void OnDeselect(BaseEventData eventData) => journal.Add(eventData is PointerEventData ? "deselect(pointer)" : "deselect");
}
