/*
 * Runs small text scripts against UICanvas and compares everything the journal heard, in order,
 * with the expected text. TheQueue makes the panels a case lists, performs its steps one by one
 * and then checks the journal, the current panel and each object's active state. Frames go through
 * the local Frame method, which marks the journal first, so a case can tell what happens within a
 * call from what waits for the next frame. A separate test covers the order of many waiting
 * panels.
 */
using Kestrune.UI;
using Platform.Core;
using Platform.Input;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>
/// The queue, as scripts: panels with their priorities, steps, and what the journal heard ("|" starts a frame).
/// Steps: "show X" (through the canvas), "dismiss X" (on the panel), "destroy X" (its object), "close" (the static close, logging its
/// answer), "escape" (a back press, then a frame), "frame".
/// </summary>
public sealed class PanelQueueTests : IDisposable
{
    readonly PanelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Panels are written name:priority, with a third part, such as flat, for one that doesn't dim.
    /// Steps are split at "; " and journal entries joined by ", ", so the separators must be kept
    /// exactly. As an example, with A at High, B at Low and C at Default, B and C both wait.
    /// Dismissing A journals only "A dismiss", and the next frame shows C, the higher of the two,
    /// although B asked first.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // name, panels, script, journal, current at the end ("-" for none)
        { "the first panel into an empty queue shows in the same frame",
            "A:Default", "show A", "dim on, A show", "A" },
        { "an equal priority replaces the current panel on the next frame",
            "A:Default B:Default", "show A; show B; frame", "dim on, A show, A dismiss, |, dim on, B show", "B" },
        { "a higher priority replaces the current panel on the next frame",
            "A:Low B:High", "show A; show B; frame", "dim on, A show, A dismiss, |, dim on, B show", "B" },
        { "a lower priority waits; the highest waiting shows the frame after the current one goes",
            "A:High B:Low C:Default", "show A; show B; show C; frame; dismiss A; frame",
            "dim on, A show, |, A dismiss, |, dim on, C show", "C" },
        { "equal priorities wait in request order",
            "A:High B:Low C:Low", "show A; show B; show C; dismiss A; frame", "dim on, A show, A dismiss, |, dim on, B show", "B" },
        { "asking for the current shown panel again only refreshes it",
            "A:Default", "show A; frame; show A", "dim on, A show, |, A refresh", "A" },
        { "a Notify panel shows at once over the current one, leaving the queue and the dim alone",
            "A:Default N:Notify", "show A; show N; frame", "dim on, A show, N show, |", "A" },
        { "a panel that doesn't dim turns the dim off",
            "A:Default U:Default:flat", "show A; show U; frame", "dim on, A show, A dismiss, |, dim off, U show", "U" },
        { "hiding a waiting panel that never showed raises nothing, so the queue doesn't advance; it still waits",
            "A:Default B:Low", "show A; show B; dismiss B; frame; dismiss A; frame", "dim on, A show, |, A dismiss, |, dim on, B show", "B" },
        { "a replacing panel asked for twice before its frame shows once",
            "A:Default B:Default", "show A; show B; show B; frame; frame", "dim on, A show, A dismiss, |, dim on, B show, |", "B" },
        { "dismissing the last queued panel leaves none current and turns the dim off",
            "A:Default", "show A; dismiss A; frame", "dim on, A show, dim off, A dismiss, |", "-" },
        { "close dismisses the current panel",
            "A:Default", "show A; close", "dim on, A show, dim off, A dismiss, closed True", "-" },
        { "close answers true but leaves a Max panel shown",
            "A:Max", "show A; close", "dim on, A show, closed True", "A" },
        { "close with nothing current answers false",
            "N:Notify", "show N; close", "N show, closed False", "-" },
        { "a waiting panel destroyed before it is due never shows; the next live one does",
            "A:High B:Default C:Low", "show A; show B; show C; destroy B; dismiss A; frame", "dim on, A show, A dismiss, |, dim on, C show", "C" },
        { "a replacing panel destroyed before its frame leaves none current and turns the dim off",
            "A:Default B:Default", "show A; show B; destroy B; frame", "dim on, A show, A dismiss, |, dim off", "-" },
        { "a destroyed current panel gives way to the next asked for at once",
            "A:Default B:Low", "show A; frame; destroy A; show B", "dim on, A show, |, dim on, B show", "B" },
        { "a destroyed current panel gives way to the head of the waiting ones on the next frame",
            "A:Max B:Low C:Default", "show A; show B; destroy A; show C; frame", "dim on, A show, |, dim on, C show", "C" },
        { "Escape closes the current panel and the next waiting one shows on the frame after",
            "A:Default B:Low", "show A; show B; escape; frame", "dim on, A show, |, A dismiss, |, dim on, B show", "B" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheQueue(string name, string panels, string script, string expected, string current)
    {
        var made = new Dictionary<string, Panel>();
        foreach (var entry in panels.Split(' '))
        {
            var parts = entry.Split(':');
            // Any third part turns dimming off, since only the number of parts is looked at.
            made[parts[0]] = _scene.Panel(parts[0], Enum.Parse<Panel.Priority>(parts[1]), dims: parts.Length < 3);
        }

        foreach (var step in script.Split("; "))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "show": _scene.canvas.ShowPanel(made[words[1]]); break;
                case "dismiss": made[words[1]].Dismiss(); break;
                // Destroys the object without a call to the canvas, which has to notice by itself
                // that the panel is gone. No dismiss entry is journaled for it.
                case "destroy": PlatformObject.Destroy(made[words[1]].sceneObject); break;
                case "close": _scene.journal.Add($"closed {UICanvas.CloseCurrentPanel()}"); break;
                case "escape":
                    // The key must go down before the frame that is to see it, and is released
                    // afterwards so that it isn't still held in later steps.
                    InputSimulator.PressKey(KeyCode.Escape);
                    Frame();
                    InputSimulator.ReleaseKey(KeyCode.Escape);
                    break;
                case "frame": Frame(); break;
                // A mistyped step fails the case instead of being skipped.
                default: throw new ArgumentException($"unknown step {step} in {name}");
            }
        }

        // The whole text is compared, so an event too many fails a case just as a missing one
        // does.
        Assert.Equal(expected, string.Join(", ", _scene.journal));
        Assert.Equal(current, _scene.canvas.current?.name ?? "-");
        // An object must be active exactly when its panel is shown, for waiting and dismissed
        // panels too. Destroyed panels are passed over because their object is gone.
        foreach (var (key, panel) in made)
            if (!panel.isDestroyed) Assert.Equal(panel.isShown, panel.sceneObject.activeSelf);
    }

    [Fact]
    public void ManyEqualWaitingPanelsShowInTheOrderTheyWereAskedFor()
    {
        // Enough entries that a sort by priority alone would shuffle them.
        var front = _scene.Panel("Front", Panel.Priority.Max);
        _scene.canvas.ShowPanel(front);
        // Priorities alternate: even numbers are Low and odd ones Default, so neither group is
        // requested as one block.
        var waiting = Enumerable.Range(0, 40).Select(i => _scene.Panel($"W{i:00}", i % 2 == 0 ? Panel.Priority.Low : Panel.Priority.Default)).ToList();
        foreach (var panel in waiting) _scene.canvas.ShowPanel(panel);
        var shown = new List<string>();

        front.Dismiss();
        // Each dismissal frees the place and the next frame fills it, so one panel is taken per
        // turn. Current would be null here if a frame showed none.
        for (int i = 0; i < waiting.Count; i++)
        {
            _scene.Frame();
            var current = _scene.canvas.current!;
            shown.Add(current.name);
            current.Dismiss();
        }

        // Default outranks Low, so the odd ones come first, W01, W03 up to W39, then W00, W02 up
        // to W38, each group in the order of its requests.
        var expected = waiting.Where((_, i) => i % 2 == 1).Concat(waiting.Where((_, i) => i % 2 == 0)).Select(p => p.name);
        Assert.Equal(expected, shown);
    }

    void Frame()
    {
        // Written before the frame runs, so entries after the mark were raised during that frame
        // or later, and entries before it came straight from a step.
        _scene.journal.Add("|");
        _scene.Frame();
    }
}
