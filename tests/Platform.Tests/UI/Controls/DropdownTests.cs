/*
 * Opens a drop-down with simulated taps and checks that its list lies above the rest of the screen
 * and takes the clicks while open. Buttons are placed beneath it on purpose, one on the root and
 * one on a panel with a raised order. The Journal collects the drop-down's value changes, and a
 * click that got through to a button would land there as well.
 */
using Platform.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

public sealed class DropdownTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Dropdown _dropdown;
    readonly TextLabel _caption;

    // A full-screen button "Below" on the root, a panel lifted to order 100 over the list's place, and a
    // 200 × 40 drop-down at (100, 800) of three options 40 high: open, they cover y 680–800.
    public DropdownTests()
    {
        _ui.Button("Below", null, UIFixture.FullScreen);
        // The panel reaches y 790 and so lies under nearly the whole list; without its raised
        // order the list would only have to beat the root canvas.
        var panel = _ui.Lifted("Panel", null, new Rect(0, 0, 540, 790), order: 100);
        _ui.Button("PanelButton", panel.sceneObject, new Rect(0, 0, 540, 790));
        _dropdown = _ui.Image("Quality", null, new Rect(100, 800, 200, 40)).sceneObject.AddComponent<Dropdown>();
        _caption = _ui.Node("Caption", _dropdown.sceneObject, new Rect(0, 0, 200, 40)).AddComponent<TextLabel>();
        _dropdown.captionText = _caption;
        _dropdown.AddOptions(["Low", "Medium", "High"]);
        _dropdown.onValueChanged.AddListener(i => Journal.Add($"value {i}"));
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AClickOpensTheListOverEverythingAndAPickChoosesAndCloses()
    {
        _ui.Tap(new(200, 820));
        Assert.True(_dropdown.isExpanded);

        // The rows run downwards from y 800: Low 760–800, Medium 720–760, High 680–720, so y 700
        // picks index 2.
        _ui.Tap(new(200, 700));

        Assert.False(_dropdown.isExpanded);
        Assert.Equal((2, "High"), (_dropdown.value, _caption.text));
        // The lifted panel under the row never heard the click.
        Assert.Equal(["value 2"], Journal.entries);
        // The same point now hits the panel's button again, so the closed list no longer blocks
        // it.
        Assert.Equal("PanelButton", UIFixture.HitAt(new(200, 700)));
    }

    /// <summary>
    /// The first point lies over PanelButton, the second above the panel and over Below, so both
    /// kinds of button are shown not to hear the closing click.
    /// </summary>
    [Theory]
    [InlineData(200f, 300f)]
    [InlineData(500f, 900f)]
    public void AClickOutsideTheOpenListOnlyClosesIt(float x, float y)
    {
        _ui.Tap(new(200, 820));

        _ui.Tap(new(x, y));

        Assert.False(_dropdown.isExpanded);
        Assert.Equal((0, "Low"), (_dropdown.value, _caption.text));
        Assert.Empty(Journal.entries);
    }

    [Fact]
    public void AClickOnTheControlWhileOpenClosesIt()
    {
        _ui.Tap(new(200, 820));
        // The second tap must close the list without the same click opening it again.
        _ui.Tap(new(200, 820));

        Assert.False(_dropdown.isExpanded);
        Assert.Empty(Journal.entries);
    }
}
