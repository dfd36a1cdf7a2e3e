using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A pressable control: a click reaches <see cref="onClick"/> only while the button is interactable and enabled.
/// The UI canvas draws it and turns pointer clicks into <see cref="Click"/>; until then code and tests press it.
/// </summary>
public class Button : Component
{
    public bool interactable = true;

    [Serialized] SceneEvent? _onClick = new();

    public SceneEvent onClick => _onClick ??= new();

    /// <summary>Presses the button; ignored while it is not interactable or not active and enabled.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}
