using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/> with the new value;
/// <see cref="SetIsOnWithoutNotify"/> changes it silently (for a screen showing a stored setting). Its
/// <see cref="graphic"/> (a check mark) shows only while on. In a <see cref="ToggleGroup"/> turning one on turns
/// the others off, and the one that is on can't be turned off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] bool _isOn;
    [Serialized] ToggleGroup? _group;
    [Serialized] SceneEvent<bool>? _onValueChanged = new();

    [Serialized] Graphic? _graphic;

    public SceneEvent<bool> onValueChanged => _onValueChanged ??= new();

    /// <summary>Shown while the toggle is on, hidden while off.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            if (_group.IsAlive()) _group.Unregister(this);
            _group = value;
            if (_group.IsAlive() && isActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last one on in a group that must keep one on stays on.
        if (!value && _group.IsAlive() && _group.isActiveAndEnabled && !_group.allowSwitchOff && _group.IsOnlyOneOn(this)) return;
        _isOn = value;
        ShowGraphic();
        if (value && _group.IsAlive() && _group.isActiveAndEnabled) _group.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>A click of the left button flips the toggle.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }

    void ShowGraphic()
    {
        if (_graphic.IsAlive()) _graphic.enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
        if (_group.IsAlive()) _group.Register(this);
    }

    protected override void OnDisable()
    {
        if (_group.IsAlive()) _group.Unregister(this);
        base.OnDisable();
    }
}
