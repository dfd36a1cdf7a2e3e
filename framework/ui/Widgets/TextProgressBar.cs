using System.Globalization;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// A slider shown as a progress bar with a label: the value, a percentage or a formatter's text. A started bar
/// never shows less than its minimum fill, so a sliver of progress stays visible.
/// </summary>
public class TextProgressBar : Component
{
    public enum FormatMode
    {
        Default = 0,
        ValueOnly = 1,
        Percentage = 2,
    }

    /// <summary>Writes the label from the slider.</summary>
    public delegate string Formatter(Slider slider);

    public Slider? slider;

    [Serialized, Range(0f, 0.9f)] float _minNormalizedValue;

    public TextLabel? text;
    public Image? icon;
    public FormatMode formatMode;

    Formatter? _formatter;
    Slider? _listeningTo;

    // Made once, so the delegate removed on disable is the one added on enable.
    readonly Action<float> _onValueChanged;

    public TextProgressBar() => _onValueChanged = OnValueChanged;

    public float minNormalizedValue
    {
        get => _minNormalizedValue;
        set => _minNormalizedValue = Math.Clamp(value, 0f, 0.9f);
    }

    /// <summary>
    /// The slider's fill. A write of 0 empties the bar; any other value fills from the minimum up, in proportion,
    /// clamped to the whole bar.
    /// </summary>
    public float normalizedValue
    {
        get => slider?.normalizedValue ?? 0f;
        set
        {
            if (slider is null) return;
            // NaN is no progress, not a broken bar.
            slider.normalizedValue = value == 0f || float.IsNaN(value)
                ? 0f
                : _minNormalizedValue + Math.Clamp(value, 0f, 1f) * (1f - _minNormalizedValue);
        }
    }

    /// <summary>The label's writer in <see cref="FormatMode.Default"/>; setting it rewrites the label.</summary>
    public Formatter? formatter
    {
        get => _formatter;
        set
        {
            _formatter = value;
            OnValueChanged(0f);
        }
    }

    protected override void OnEnable()
    {
        if (slider is null) return;
        _listeningTo = slider;
        slider.onValueChanged.AddListener(_onValueChanged);
        OnValueChanged(0f);
    }

    protected override void OnDisable()
    {
        _listeningTo?.onValueChanged.RemoveListener(_onValueChanged);
        _listeningTo = null;
    }

    /// <summary>Rewrites the label from the slider as it is now; the argument is not read.</summary>
    public void OnValueChanged(float ignored)
    {
        if (text is null || slider is null) return;
        text.SetText(Label(slider));
    }

    string Label(Slider source) => formatMode switch
    {
        FormatMode.ValueOnly => source.value.ToString(CultureInfo.CurrentCulture),
        // Halves go to the even neighbour, so 12.5 shows 12 and 13.5 shows 14.
        FormatMode.Percentage => string.Format(CultureInfo.CurrentCulture, "{0}%", (int)MathF.Round(source.normalizedValue * 100f, MidpointRounding.ToEven)),
        _ => _formatter is { } write
            ? write(source)
            : string.Format(CultureInfo.CurrentCulture, "{0} / {1}", source.value, source.maxValue),
    };
}
