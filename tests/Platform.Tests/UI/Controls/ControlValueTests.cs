/*
 * Drives a toggle, a slider and a drop-down through their value setters and compares both the
 * resulting state and what the listeners heard. The listeners write to the shared Journal, and
 * Values() packs the state of the three controls into one string. Each row of Changes supplies one
 * action together with the expected string and journal lines, so a change that disturbs another
 * control fails too.
 */
using Platform.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

/// <summary>Setting a control's value notifies its listeners once per real change; the without-notify forms never do.</summary>
public sealed class ControlValueTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Toggle _toggle;
    readonly Slider _slider;
    readonly Dropdown _dropdown;

    public ControlValueTests()
    {
        _toggle = _ui.Image("Toggle", null, new Rect(0, 0, 40, 40)).sceneObject.AddComponent<Toggle>();
        _toggle.graphic = _ui.Image("Check", _toggle.sceneObject, new Rect(0, 0, 40, 40));
        _slider = _ui.Node("Slider", null, new Rect(0, 100, 200, 20)).AddComponent<Slider>();
        _slider.maxValue = 10;
        _dropdown = _ui.Node("Dropdown", null, new Rect(0, 200, 200, 40)).AddComponent<Dropdown>();
        _dropdown.AddOptions(["Low", "Medium", "High"]);
        // The listeners are added after the options, so filling the drop-down is not journalled,
        // but before the frame, so a notification raised while it runs would show up.
        _toggle.onValueChanged.AddListener(on => Journal.Add($"toggle {on}"));
        _slider.onValueChanged.AddListener(v => Journal.Add($"slider {v}"));
        _dropdown.onValueChanged.AddListener(i => Journal.Add($"dropdown {i}"));
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Reads as toggle state, check graphic shown, slider value and option index: "True True 0 0"
    /// is a toggle that is on with the other two untouched.
    /// </summary>
    string Values() => $"{_toggle.isOn} {_toggle.graphic!.enabled} {_slider.value} {_dropdown.value}";

    /// <summary>
    /// The rows are static, so each action receives the test instance it must work on. Values out
    /// of range are clamped before they are compared and reported: 25 becomes 10 and is heard as
    /// 10, while -1 becomes option 0, which is already chosen, so nothing is heard.
    /// </summary>
    public static TheoryData<string, Action<ControlValueTests>, string, string[]> Changes => new()
    {
        { "toggle on", t => t._toggle.isOn = true, "True True 0 0", ["toggle True"] },
        { "toggle on silently", t => t._toggle.SetIsOnWithoutNotify(true), "True True 0 0", [] },
        { "toggle set to what it is", t => t._toggle.isOn = false, "False False 0 0", [] },
        { "slider set", t => t._slider.value = 4, "False False 4 0", ["slider 4"] },
        { "slider set silently", t => t._slider.SetValueWithoutNotify(4), "False False 4 0", [] },
        { "slider set past its maximum", t => t._slider.value = 25, "False False 10 0", ["slider 10"] },
        { "dropdown set", t => t._dropdown.value = 2, "False False 0 2", ["dropdown 2"] },
        { "dropdown set silently", t => t._dropdown.SetValueWithoutNotify(2), "False False 0 2", [] },
        { "dropdown set past its last option", t => t._dropdown.value = 7, "False False 0 2", ["dropdown 2"] },
        { "dropdown set below its first option", t => t._dropdown.value = -1, "False False 0 0", [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AValueChangeNotifiesOnlyWhenItChangesAndNeverWithoutNotify(string change, Action<ControlValueTests> apply, string values, string[] heard)
    {
        apply(this);

        // Compared through Assert.True so that a failure names the row.
        Assert.True(values == Values(), $"{change}: {Values()}");
        Assert.Equal(heard, Journal.entries);
    }

    [Fact]
    public void AClickFlipsAToggleButNotWhileItIsNotInteractable()
    {
        _ui.Tap(new(20, 20));
        _toggle.interactable = false;
        _ui.Tap(new(20, 20));

        // The single entry belongs to the first tap; the second neither flipped the toggle back
        // nor notified.
        Assert.Equal(["toggle True"], Journal.entries);
        Assert.True(_toggle.isOn);
    }
}
