using Platform.Events;
using Platform.Input;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A pressable control: a click reaches <see cref="onClick"/> only while the button is interactable, enabled, and
/// no canvas group above it has interaction off. A left click of the pointer presses it; code and tests may too.
/// Its listeners are added, removed and cleared on <see cref="onClick"/>; its state tints its target graphic.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    [Serialized] SceneEvent? _onClick = new();

    public SceneEvent onClick => _onClick ??= new();

    /// <summary>Presses the button; ignored while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left) Click();
    }
}
