/*
 * Checks how a slider turns input into a value, a fraction and the anchors of its fill and handle.
 * A value is limited to the range, rounded when whole numbers are asked for, and then placed along
 * the track according to the direction. Most tests set properties and read the result straight
 * away; only the pointer test needs frames, and it reads the values from the Journal.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

public sealed class SliderTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Slider _slider;
    readonly RectTransform _fill;
    readonly RectTransform _handle;

    // A 200 × 20 slider at (0, 100) whose fill and handle share a track covering it.
    public SliderTests()
    {
        _slider = _ui.Image("Slider", null, new Rect(0, 100, 200, 20)).sceneObject.AddComponent<Slider>();
        var track = _ui.Node("Track", _slider.sceneObject, new Rect(0, 0, 200, 20));
        _fill = _ui.Image("Fill", track, new Rect(0, 0, 0, 0)).rectTransform;
        _handle = _ui.Image("Handle", track, new Rect(0, 0, 0, 0)).rectTransform;
        // With no size of their own, fill and handle are shaped by their anchors alone, which is
        // what the direction test compares.
        _fill.sizeDelta = _handle.sizeDelta = Vector2.Zero;
        _slider.fillRect = _fill;
        _slider.handleRect = _handle;
        _slider.onValueChanged.AddListener(v => Journal.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Halves round to the even number: 2.5 gives 2 and −3.5 gives −4, whose fraction is (−4 + 10)
    /// / 20 = 0.3. A range running from 10 down to 0 still works, with 7.5 a quarter of the way.
    /// NaN ends at 0, and an empty range reads as 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, true, 2.5f, 2f, 0.2f)]
    [InlineData(0f, 10f, true, 2.6f, 3f, 0.3f)]
    [InlineData(-10f, 10f, true, -3.5f, -4f, 0.3f)]
    [InlineData(10f, 0f, false, 7.5f, 7.5f, 0.25f)]
    [InlineData(0f, 10f, false, 12f, 10f, 1f)]
    [InlineData(0f, 10f, false, float.NaN, 0f, 0f)]
    [InlineData(5f, 5f, false, 9f, 5f, 0f)]
    public void TheValueStaysInTheRangeWholeWhenAskedAndReadsAsAFraction(float min, float max, bool whole, float input, float value, float normalized)
    {
        _slider.minValue = min;
        _slider.maxValue = max;
        _slider.wholeNumbers = whole;

        // Set last, because limiting and rounding depend on the three properties above.
        _slider.value = input;

        Assert.Equal(value, _slider.value);
        Assert.Equal(normalized, _slider.normalizedValue, 5);
    }

    /// <summary>
    /// A fraction of 0.34 gives 3.4, or 3 when whole; 1.5 is held to the top of the range.
    /// </summary>
    [Theory]
    [InlineData(false, 0.34f, 3.4f)]
    [InlineData(true, 0.34f, 3f)]
    [InlineData(false, 1.5f, 10f)]
    public void ANormalizedValueSetsTheValueAcrossTheRange(bool whole, float normalized, float value)
    {
        _slider.maxValue = 10;
        _slider.wholeNumbers = whole;

        _slider.normalizedValue = normalized;

        Assert.Equal(value, _slider.value, 5);
    }

    /// <summary>
    /// The fill grows from the side where the direction starts. At 0.25 from right to left it spans
    /// 0.75–1, and the handle stands at 1 − 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0f, 0.25f, 1f, 0.25f, 0f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 0f, 1f, 1f, 0.75f, 0f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0f, 1f, 0.25f, 0f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 0.75f, 1f, 1f, 0f, 0.75f)]
    public void TheFillReachesTheValueAndTheHandleStandsAtIt(SliderDirection direction, float fillMinX, float fillMinY, float fillMaxX, float fillMaxY, float handleX, float handleY)
    {
        _slider.direction = direction;

        _slider.normalizedValue = 0.25f;

        Assert.Equal((new Vector2(fillMinX, fillMinY), new Vector2(fillMaxX, fillMaxY)), (_fill.anchorMin, _fill.anchorMax));
        // The handle's anchors meet at one point along the track and span the full width across
        // it, so the axis decides which pair is 0 and 1.
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var along = vertical ? new Vector2(0f, handleY) : new Vector2(handleX, 0f);
        var across = vertical ? new Vector2(1f, handleY) : new Vector2(handleX, 1f);
        Assert.Equal((along, across), (_handle.anchorMin, _handle.anchorMax));
    }

    [Fact]
    public void APressAndADragSetTheValueFromThePointerAlongTheTrack()
    {
        _slider.maxValue = 10;
        // The pointer is mapped through the laid-out track, so a frame runs before the first
        // press.
        _ui.Frame();

        _ui.Drag(new(50, 110), new(150, 110));
        _ui.Drag(new(150, 110), new(400, 110));

        // The value is x / 200 × 10: 50 gives 2.5, 150 gives 7.5, and 400 is held at 10. The 5
        // belongs to x 100, halfway along the first drag. Pressing at 150 again changes nothing
        // and adds no entry.
        Assert.Equal(["2.5", "5", "7.5", "10"], Journal.entries);
    }
}
