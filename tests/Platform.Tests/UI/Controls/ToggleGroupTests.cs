/*
 * Checks that toggles sharing a group switch each other off, and when the last one may go off. The
 * constructor builds three tabs with the middle one on, and their listeners write index and new
 * state to the Journal. Each row of Cases sets allowSwitchOff, applies one change and compares the
 * on/off pattern with the entries, order included.
 */
using Platform.Rendering;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

public sealed class ToggleGroupTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly ToggleGroup _group;
    readonly Toggle[] _toggles = new Toggle[3];

    // Three tabs side by side at x = 0, 100, 200, each 100 × 50, the second one on.
    public ToggleGroupTests()
    {
        _group = _ui.Node("Tabs", null, new Rect(0, 0, 300, 50)).AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single variable that its lambdas share, so without this copy each
            // listener would report 3.
            int index = i;
            var toggle = _ui.Image($"Tab{i}", _group.sceneObject, new Rect(100 * i, 0, 100, 50)).sceneObject.AddComponent<Toggle>();
            // The state is set before the toggle joins the group and gets its listener, so the
            // setup leaves no entries.
            toggle.SetIsOnWithoutNotify(i == 1);
            toggle.group = _group;
            toggle.onValueChanged.AddListener(on => Journal.Add($"{index} {on}"));
            _toggles[i] = toggle;
        }
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// One digit per tab from left to right: "010" means that only the middle one is on.
    /// </summary>
    string States() => string.Concat(_toggles.Select(t => t.isOn ? "1" : "0"));

    /// <summary>
    /// The tab going off reports before the one coming on. Turning one on silently still switches
    /// the other off, also silently. SetAllTogglesOff empties the group even where a click on the
    /// last tab may not.
    /// </summary>
    public static TheoryData<string, bool, Action<ToggleGroupTests>, string, string[]> Cases => new()
    {
        { "a click on another tab", false, t => t._ui.Tap(new(250, 25)), "001", ["1 False", "2 True"] },
        { "a click on the tab that is on", false, t => t._ui.Tap(new(150, 25)), "010", [] },
        { "a click on the tab that is on, switching off allowed", true, t => t._ui.Tap(new(150, 25)), "000", ["1 False"] },
        { "another turned on silently", false, t => t._toggles[0].SetIsOnWithoutNotify(true), "100", [] },
        { "all off, notified", false, t => t._group.SetAllTogglesOff(), "000", ["1 False"] },
        { "all off, silently", false, t => t._group.SetAllTogglesOff(sendCallback: false), "000", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AGroupKeepsAtMostOneOnAndOnlyLetsTheLastGoWhenAllowed(string change, bool allowSwitchOff, Action<ToggleGroupTests> apply, string states, string[] heard)
    {
        _group.allowSwitchOff = allowSwitchOff;

        apply(this);

        Assert.True(states == States(), $"{change}: {States()}");
        Assert.Equal(heard, Journal.entries);
    }

    /// <summary>
    /// This group leaves allowSwitchOff at its default, which the expected result relies on.
    /// </summary>
    [Fact]
    public void AGroupThatMustKeepOneOnTurnsItsFirstOnWhenItStartsWithNone()
    {
        var group = _ui.Node("Choice", null, new Rect(0, 100, 100, 50)).AddComponent<ToggleGroup>();
        var first = _ui.Node("First", group.sceneObject, new Rect(0, 0, 50, 50)).AddComponent<Toggle>();
        var second = _ui.Node("Second", group.sceneObject, new Rect(50, 0, 50, 50)).AddComponent<Toggle>();
        first.group = group;
        second.group = group;

        // The group makes its choice during the frame, after both toggles have joined.
        _ui.Frame();

        Assert.Equal((true, false), (first.isOn, second.isOn));
    }
}
