using Platform.Core;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// The base of the canvas's controls: whether it is interactable, and its state (at rest, under the pointer,
/// held down, not interactable) shown as a colour tint on its target graphic. A control acts only while it is
/// interactable, active, enabled and no canvas group above it has interaction off. The tint is written to the
/// target graphic's colour when the state changes; with no target graphic nothing is tinted.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] bool _interactable = true;

    /// <summary>The graphic tinted by the state; none leaves every colour alone.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = new();

    bool _hovered;
    bool _pressed;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Whether the control would act on a press now.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(sceneObject);

    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Writes the current state's colour to the target graphic (also after a canvas group's interaction changed).</summary>
    public void ApplyTint()
    {
        if (targetGraphic.IsAlive()) targetGraphic!.color = (colors ??= new()).For(currentState);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        _pressed = false;
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        ApplyTint();
    }
}
