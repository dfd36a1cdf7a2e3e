/*
 * Checks how TextProgressBar maps written values to a slider's fill and how it keeps a label in
 * step with that slider. The constructor puts slider, label and bar on one inactive scene object,
 * and most tests finish the setup before they activate it, because enabling is what first writes
 * the label. The fill test never activates the object, so the mapping is shown to work without
 * enabling.
 */
using Kestrune.UI;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Widgets;

public sealed class TextProgressBarTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Slider _slider;
    readonly TextLabel _label;
    readonly TextProgressBar _bar;

    public TextProgressBarTests()
    {
        var obj = new SceneObject("Bar");
        // Components added to an inactive object are not enabled yet, so each test can still
        // choose format, range and value before the first label is written.
        obj.SetActive(false);
        _slider = obj.AddComponent<Slider>();
        _label = obj.AddComponent<TextLabel>();
        _bar = obj.AddComponent<TextProgressBar>();
        _bar.slider = _slider;
        _bar.text = _label;
        _bar.minNormalizedValue = 0.1f;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Between 0 and 1 the fill is 0.1 + written * 0.9, so 0.5 gives 0.55. Zero and NaN show an
    /// empty bar, values above 1 are capped, and a negative value lands on the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.55f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.0001f, 0.10009f)]
    [InlineData(-0.5f, 0.1f)]
    [InlineData(float.NaN, 0f)]
    public void AStartedBarShowsAtLeastTheMinimumFill(float written, float shown)
    {
        _bar.normalizedValue = written;

        Assert.Equal(shown, _slider.normalizedValue, 5);
        Assert.Equal(shown, _bar.normalizedValue, 5);
    }

    /// <summary>
    /// Halves round to the even number: 12.5 gives 12 and 62.5 gives 62, but 13.5 gives 14. The
    /// 12.6 row gives 13, which rules out cutting off the fraction.
    /// </summary>
    [Theory]
    [InlineData(TextProgressBar.FormatMode.Percentage, 100f, 12.5f, "12%")]
    [InlineData(TextProgressBar.FormatMode.Percentage, 1000f, 135f, "14%")]
    [InlineData(TextProgressBar.FormatMode.Percentage, 100f, 62.5f, "62%")]
    [InlineData(TextProgressBar.FormatMode.Percentage, 1000f, 126f, "13%")]
    [InlineData(TextProgressBar.FormatMode.ValueOnly, 10f, 3f, "3")]
    [InlineData(TextProgressBar.FormatMode.Default, 10f, 3f, "3 / 10")]
    public void TheLabelFollowsTheSliderInItsFormat(TextProgressBar.FormatMode mode, float max, float value, string expected)
    {
        _bar.formatMode = mode;
        _slider.maxValue = max;
        _bar.sceneObject.SetActive(true);

        _slider.value = value;

        Assert.Equal(expected, _label.text);
    }

    [Fact]
    public void AFormatterWritesTheDefaultLabelAsSoonAsItIsSet()
    {
        _slider.maxValue = 10f;
        _slider.value = 4f;
        _bar.sceneObject.SetActive(true);
        Assert.Equal("4 / 10", _label.text);

        // The slider does not move here, so the new text can only come from setting the formatter.
        _bar.formatter = slider => $"{slider.value} of {slider.maxValue} built";

        Assert.Equal("4 of 10 built", _label.text);
    }

    [Fact]
    public void TheLabelIsWrittenOnEnableAndStopsFollowingOnceDisabled()
    {
        _bar.formatMode = TextProgressBar.FormatMode.Percentage;
        _slider.value = 0.25f;

        _bar.sceneObject.SetActive(true);
        Assert.Equal("25%", _label.text);
        _bar.enabled = false;
        _slider.value = 0.75f;

        Assert.Equal("25%", _label.text);
    }

    [Fact]
    public void WithoutASliderEnablingWritesNothing()
    {
        _bar.slider = null;

        _bar.sceneObject.SetActive(true);
        _bar.normalizedValue = 0.5f;

        Assert.Equal("", _label.text);
        Assert.Equal(0f, _bar.normalizedValue);
    }
}
