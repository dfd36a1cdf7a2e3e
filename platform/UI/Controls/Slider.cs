using System.Numerics;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (rounded to whole numbers when asked), shown
/// by a fill rect stretched from the track's start to the value and a handle rect standing at it. A press or a
/// drag on the slider sets the value from the pointer's place along the track (the handle's parent, else the
/// fill's, else the slider's own rect). Every change raises <see cref="onValueChanged"/>, except through
/// <see cref="SetValueWithoutNotify"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [Serialized] float _minValue;
    [Serialized] float _maxValue = 1f;
    [Serialized] bool _wholeNumbers;
    [Serialized] float _value;
    [Serialized] SliderDirection _direction;
    [Serialized] SceneEvent<float>? _onValueChanged = new();

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Moved along the track to the value.</summary>
    public RectTransform? handleRect;

    public SceneEvent<float> onValueChanged => _onValueChanged ??= new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept inside the range (either way round) and whole when <see cref="wholeNumbers"/> is on (halves to even).</summary>
    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range: 0 at <see cref="minValue"/>, 1 at <see cref="maxValue"/>; 0 for an empty range.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    float Clamp(float input)
    {
        float low = Math.Min(_minValue, _maxValue), high = Math.Max(_minValue, _maxValue);
        float clamped = float.IsNaN(input) ? low : Math.Clamp(input, low, high);
        return _wholeNumbers ? MathF.Round(clamped, MidpointRounding.ToEven) : clamped;
    }

    void Set(float input, bool notify)
    {
        float next = Clamp(input);
        bool changed = next != _value;
        _value = next;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(next);
    }

    bool vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    bool reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        int axis = vertical ? 1 : 0;
        float at = normalizedValue;
        if (Alive(fillRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (reversed) min[axis] = 1f - at;
            else max[axis] = at;
            fillRect!.anchorMin = min;
            fillRect!.anchorMax = max;
        }
        if (Alive(handleRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            min[axis] = max[axis] = reversed ? 1f - at : at;
            handleRect!.anchorMin = min;
            handleRect!.anchorMax = max;
        }
    }

    static bool Alive(RectTransform? rect) => rect is not null && rect.sceneObject.IsAlive();

    RectTransform track => (Alive(handleRect) ? handleRect!.parent : Alive(fillRect) ? fillRect!.parent : null) as RectTransform
        ?? sceneObject.MakeRectTransform();

    /// <summary>Sets the value from a window point along the track.</summary>
    void SetFromPointer(PointerEventData eventData)
    {
        var area = track;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.ScreenPointToLocal(area, eventData.position, out var local)) return;
        var rect = area.rect;
        int axis = vertical ? 1 : 0;
        float size = rect.size[axis];
        if (size <= 0f) return;
        float at = Math.Clamp((local[axis] - rect.position[axis]) / size, 0f, 1f);
        normalizedValue = reversed ? 1f - at : at;
    }

    bool MayDrag(PointerEventData eventData) => eventData.button == MouseButton.Left && IsInteractable();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) SetFromPointer(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }
}
