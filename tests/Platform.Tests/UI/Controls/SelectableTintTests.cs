/*
 * Checks that a button's image takes the colour belonging to the button's state, and that asking
 * whether it may act costs no memory. Four distinct colours stand for the four states, so the
 * image's colour alone tells which one was applied. Rows of Steps drive the pointer through Point
 * and Press, or change interactability directly, and the test then compares state and colour.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

public sealed class SelectableTintTests : IDisposable
{
    static readonly Color Normal = new(10, 10, 10);
    static readonly Color Highlighted = new(20, 20, 20);
    static readonly Color Pressed = new(30, 30, 30);
    static readonly Color Disabled = new(40, 40, 40);

    readonly UIFixture _ui = new();
    readonly Button _button;

    // A 100 × 100 button at (100, 100) tinting its own image.
    public SelectableTintTests()
    {
        _button = _ui.Button("Ok", null, new Rect(100, 100, 100, 100));
        _button.colors = new ColorBlock { normalColor = Normal, highlightedColor = Highlighted, pressedColor = Pressed, disabledColor = Disabled };
        _button.targetGraphic = _button.GetComponent<Image>();
        // Puts the normal colour on the image now, since the "nothing" row reads it without any
        // input.
        _button.ApplyTint();
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Runs a frame after the move because the simulated pointer only reaches the button when a
    /// frame is processed.
    /// </summary>
    void Point(float x, float y)
    {
        InputSimulator.SetMousePosition(new(x, y));
        _ui.Frame();
    }

    /// <summary>
    /// One frame per change keeps press and release apart, so the pressed state can be seen between
    /// them.
    /// </summary>
    void Press(bool down)
    {
        if (down) InputSimulator.PressMouseButton(MouseButton.Left);
        else InputSimulator.ReleaseMouseButton(MouseButton.Left);
        _ui.Frame();
    }

    /// <summary>
    /// A release with the pointer still inside goes back to Highlighted, not Normal; (400, 400) is
    /// outside the button's 100–200 square. The button's own interactable setter retints at once,
    /// without a frame, while the row that switches off a group above it calls ApplyTint itself.
    /// </summary>
    public static TheoryData<string, Action<SelectableTintTests>, SelectionState, Color> Steps => new()
    {
        { "nothing", _ => { }, SelectionState.Normal, Normal },
        { "the pointer over it", t => t.Point(150, 150), SelectionState.Highlighted, Highlighted },
        { "pressed", t => { t.Point(150, 150); t.Press(true); }, SelectionState.Pressed, Pressed },
        { "released over it", t => { t.Point(150, 150); t.Press(true); t.Press(false); }, SelectionState.Highlighted, Highlighted },
        { "the pointer gone", t => { t.Point(150, 150); t.Point(400, 400); }, SelectionState.Normal, Normal },
        { "not interactable", t => t._button.interactable = false, SelectionState.Disabled, Disabled },
        { "under a group with interaction off", t => { t._ui.root.sceneObject.AddComponent<CanvasGroup>().interactable = false; t._button.ApplyTint(); }, SelectionState.Disabled, Disabled },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheTargetGraphicTakesTheColourOfTheControlsState(string step, Action<SelectableTintTests> apply, SelectionState state, Color color)
    {
        apply(this);

        Assert.True(state == _button.currentState, $"{step}: {_button.currentState}");
        Assert.Equal(color, _button.targetGraphic!.color);
    }

    [Fact]
    public void AskingWhetherAControlUnderGroupsMayActAllocatesNothing()
    {
        // Puts a group between the button and the root, so the question has to be answered through
        // a parent group.
        var outer = _ui.Node("Outer", null, UIFixture.FullScreen);
        outer.AddComponent<CanvasGroup>();
        _button.sceneObject.transform.SetParent(outer.transform, worldPositionStays: false);
        // A first call outside the measurement takes any one-time cost, such as compiling the
        // method.
        _button.IsInteractable();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The answer is kept and checked later, so that only the call itself lies between the two
        // readings.
        bool interactable = _button.IsInteractable();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(interactable);
    }
}
