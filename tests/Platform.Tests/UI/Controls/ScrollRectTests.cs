/*
 * Moves the content of a scroll view by drag, fling, wheel and normalized position, and checks its
 * anchored position. Content of 1000 in a view of 200 leaves a range of 800, with y 0 at the top
 * and y 800 at the bottom. Input is simulated and takes effect when the fixture runs a frame, so
 * each test sets input or properties, runs frames and then reads. Moves and button clicks are both
 * written to the Journal, and the tests pick out the kind they need with Matching.
 */
using System.Globalization;
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

public sealed class ScrollRectTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly ScrollRect _view;
    readonly RectTransform _content;

    // A masked 200 × 200 view at the lower-left holding 1000 × 1000 content whose top-left sits at the view's, and
    // on it a button "Row" showing at y 100–200 of the view. Vertical, clamped, no glide unless a test says so.
    public ScrollRectTests()
    {
        var image = _ui.Image("View", null, new Rect(0, 0, 200, 200));
        image.sceneObject.AddComponent<RectMask>();
        _view = image.sceneObject.AddComponent<ScrollRect>();
        _content = _ui.Node("Content", image.sceneObject, new Rect(0, 0, 1000, 1000)).MakeRectTransform();
        // With anchors and pivot all at the top-left, an anchored position of zero lines up the
        // two top-left corners, and a positive y shows content further down.
        _content.anchorMin = _content.anchorMax = _content.pivot = new Vector2(0f, 1f);
        _content.anchoredPosition = Vector2.Zero;
        _ui.Button("Row", _content.sceneObject, new Rect(0, 900, 200, 100));
        _view.content = _content;
        _view.horizontal = false;
        _view.movementType = MovementType.Clamped;
        _view.inertia = false;
        // The invariant culture keeps the decimal point the same on every machine, as the expected
        // texts need.
        _view.onValueChanged.AddListener(p => Journal.Add(string.Create(CultureInfo.InvariantCulture, $"moved {Rounded(p.X)} {Rounded(p.Y)}")));
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    // Adding +0 turns a rounded -0 into 0.
    static float Rounded(float value) => MathF.Round(value, 2) + 0f;

    /// <summary>
    /// Past the top edge Clamped stops at 0, Unrestricted follows the pointer, and Elastic gives
    /// way only partly, 43.14 for a pull of 100, and returns to 0 after the release.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Clamped, 100f, 100f, 100f)]
    [InlineData(MovementType.Clamped, -100f, 0f, 0f)]
    [InlineData(MovementType.Unrestricted, -100f, -100f, -100f)]
    [InlineData(MovementType.Elastic, 100f, 100f, 100f)]
    [InlineData(MovementType.Elastic, -100f, -43.14f, 0f)]
    public void ADragMovesTheContentWithinItsEdgesOrPulledPastThemAndBack(MovementType movement, float distance, float whileHeld, float settled)
    {
        _view.movementType = movement;
        InputSimulator.SetMousePosition(new(100, 100));
        InputSimulator.PressMouseButton(MouseButton.Left);
        // The press gets a frame of its own, so the move that follows is measured from where the
        // button went down.
        _ui.Frame();
        InputSimulator.SetMousePosition(new(100, 100 + distance));
        _ui.Frame();
        Assert.Equal(whileHeld, _content.anchoredPosition.Y, 1);

        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        // Enough frames for the elastic pull to spring back; with inertia off the other modes stay
        // where they were released.
        for (int i = 0; i < 20; i++) _ui.Frame();

        Assert.Equal(settled, _content.anchoredPosition.Y, 1);
        Assert.Equal(0f, _content.anchoredPosition.X);
    }

    /// <summary>
    /// A move of 5 still counts as a click. A move of 60 scrolls by the full 60, and as Row then
    /// shows at y 160–260 the pointer is released at 170, still on it: the click is lost to the
    /// scroll and not to leaving the button.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(60f, true)]
    public void ADragOnAButtonInTheViewScrollsAndCancelsItsClick(float distance, bool scrolls)
    {
        _ui.Drag(new(100, 110), new(100, 110 + distance));

        Assert.Equal(scrolls ? [] : ["Click Row"], Journal.Matching("Click"));
        Assert.Equal(scrolls ? distance : 0f, _content.anchoredPosition.Y);
    }

    /// <summary>
    /// After one second 13.5 % of the speed is left, 135 of 1000, in 20, 10 or 4 frames alike. With
    /// 0.25 s frames the speeds are about 606, 367, 223 and 135, which moves the content about 333.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void GlidingContentKeepsTheSameShareOfItsSpeedPerSecondWhateverTheFrameTime(float frameTime)
    {
        _view.inertia = true;
        _view.movementType = MovementType.Unrestricted;
        _ui.game.host.frameTime = frameTime;
        _view.velocity = new Vector2(0f, 1000f);

        // The small margin keeps rounding in the summed frame times from adding an extra frame.
        for (float t = 0f; t < 1f - 0.001f; t += frameTime) _ui.Frame();

        Assert.Equal(135f, _view.velocity.Y, 0.5f);
        // The distance depends on the step a little (each frame moves at its end speed), the speed does not.
        Assert.InRange(_content.anchoredPosition.Y, 300f, 480f);
    }

    [Fact]
    public void AFlungListGlidesOnAfterTheReleaseThenStops()
    {
        _view.inertia = true;
        _ui.Drag(new(100, 20), new(100, 180));
        float released = _content.anchoredPosition.Y;

        _ui.Frame();
        float next = _content.anchoredPosition.Y;
        for (int i = 0; i < 100; i++) _ui.Frame();

        Assert.True(next > released, $"{next} after {released}");
        // The speed must end at exactly zero, not at a tiny remainder that would keep the content
        // creeping.
        Assert.Equal(Vector2.Zero, _view.velocity);
        Assert.True(_content.anchoredPosition.Y <= 800f);
    }

    /// <summary>
    /// One wheel unit moves 40. A view that scrolls in one direction follows the stronger wheel
    /// axis, so (2, 0.5) gives 80 in a vertical view and a plain vertical turn moves a horizontal
    /// one; with both directions on, each axis moves its own.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, -1f, 0f, 40f)]
    [InlineData(false, true, 0f, 1f, 0f, 0f)]
    [InlineData(false, true, 2f, 0.5f, 0f, 80f)]
    [InlineData(true, false, 0f, -1f, -40f, 0f)]
    [InlineData(true, false, 1f, 0f, -40f, 0f)]
    [InlineData(true, true, 1f, -1f, -40f, 40f)]
    public void TheWheelScrollsOnIntoTheContentAlongTheDirectionsTheViewAllows(bool horizontal, bool vertical, float wheelX, float wheelY, float x, float y)
    {
        _view.horizontal = horizontal;
        _view.vertical = vertical;
        InputSimulator.SetMousePosition(new(100, 150));
        InputSimulator.Scroll(new Vector2(wheelX, wheelY));

        _ui.Frame();

        Assert.Equal(new Vector2(x, y), _content.anchoredPosition);
    }

    /// <summary>
    /// The position is (1 − normalized) × 800, so 0.5 gives 400. The content starts at 1, so
    /// setting 1 moves nothing and reports nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0f, 800f)]
    public void TheNormalizedPositionPlacesTheContentAndIsReportedOnceWhenItMoves(float normalized, float y)
    {
        _view.verticalNormalizedPosition = normalized;
        _ui.Frame();
        // A second frame without a change shows that the move is not reported again.
        _ui.Frame();

        Assert.Equal(y, _content.anchoredPosition.Y, 2);
        Assert.Equal(normalized, _view.normalizedPosition.Y, 4);
        Assert.Equal(normalized == 1f ? [] : [string.Create(CultureInfo.InvariantCulture, $"moved 0 {normalized:0.##}")], Journal.Matching("moved"));
    }
}
