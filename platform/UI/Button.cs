using Platform.Events;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A pressable control: a click reaches <see cref="onClick"/> only while the button is interactable, enabled, and
/// no canvas group above it has interaction off. A left click of the pointer presses it; code and tests may too.
/// </summary>
public class Button : Component, IPointerClickHandler
{
    public bool interactable = true;

    [Serialized] SceneEvent? _onClick = new();

    public SceneEvent onClick => _onClick ??= new();

    /// <summary>Whether a press would reach <see cref="onClick"/> now.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(sceneObject);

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
