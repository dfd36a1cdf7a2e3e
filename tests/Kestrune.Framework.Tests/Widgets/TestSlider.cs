/*
 * Keeps one stored value behind both value and normalizedValue, so a write through either is
 * clamped and raises the same event.
 */
using Kestrune.UI;
using Platform.Events;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Widgets;

/// <summary>A slider from 0 to <see cref="maxValue"/> that raises its change event whenever its value moves.</summary>
public sealed class TestSlider : Component, IProgressSlider
{
    float _value;

    public float maxValue { get; set; } = 1f;

    public float value
    {
        get => _value;
        set
        {
            float clamped = Math.Clamp(value, 0f, maxValue);
            // The comparison comes after clamping: with maxValue 1, writing 2 and then 3 raises
            // the event once.
            if (clamped == _value) return;
            _value = clamped;
            onValueChanged.Invoke(_value);
        }
    }

    public float normalizedValue
    {
        get => maxValue == 0f ? 0f : _value / maxValue;
        set => this.value = value * maxValue;
    }

    public SceneEvent<float> onValueChanged { get; } = new();
}
