/*
 * Clicks on a laid-out label and checks which entry of the trigger list is raised. The constructor
 * builds the label and its RichTextLinkClickTrigger, each test fills the triggers, and
 * ScreenPointOf turns a link's index into the point to click. A link raises the trigger at its own
 * position in the list and passes its link id.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Text;

/// <summary>A label 300 × 50 centred at world (300, 200) holding two links, first and second.</summary>
public sealed class RichTextLinkClickTriggerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the first
    /// SceneObject is made.
    /// </summary>
    readonly GameFixture _game = new();
    readonly TextLabel _label;
    readonly RichTextLinkClickTrigger _trigger;
    readonly List<string> _heard = [];

    public RichTextLinkClickTriggerTests()
    {
        var rect = new SceneObject("Terms").MakeRectTransform();
        rect.sizeDelta = new Vector2(300f, 50f);
        rect.position = new Vector3(300f, 200f, 0f);
        _label = rect.sceneObject.AddComponent<TextLabel>();
        _label.layoutSize = rect.rect.size;
        _label.text = "Read <link=first>these terms</link> and <link=second>that policy</link>.";
        _trigger = rect.sceneObject.AddComponent<RichTextLinkClickTrigger>();
        _trigger.text = _label;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Two triggers cover both links. The last row has one trigger for two links, so a click on the
    /// second finds none and must log a warning naming that link.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "0 first", false)]
    [InlineData(2, 1, "1 second", false)]
    [InlineData(2, -1, "", false)]
    [InlineData(1, 1, "", true)]
    public void AClickOnALinkRaisesItsTriggerWithTheLinkId(int triggers, int clicked, string expected, bool warned)
    {
        for (int i = 0; i < triggers; i++)
        {
            // A copy for each pass: the listener captures the variable, and capturing i itself
            // would make every listener report its final value.
            int index = i;
            var trigger = new SceneEvent<string>();
            trigger.AddListener(id => _heard.Add($"{index} {id}"));
            _trigger.triggers.Add(trigger);
        }

        // The mouse has moved on to the other link: the click is where the event says.
        InputSimulator.SetMousePosition(ScreenPointOf(clicked == 0 ? 1 : 0));
        _game.RunFrame();
        // The label spans y 175 to 225, so the point (155, 230) lies 5 units above it and hits no
        // link.
        _trigger.OnPointerClick(new PointerEventData(null) { position = clicked < 0 ? new Vector2(155f, 230f) : ScreenPointOf(clicked) });

        Assert.Equal(expected, string.Join(", ", _heard));
        var warnings = _game.Logged(LogLevel.Warning).Select(e => e.message).ToList();
        Assert.Equal(warned, warnings.Any(m => m.Contains("\"second\"") && m.Contains("no trigger")));
    }

    [Fact]
    public void AnEmptySlotForALinkIsLoggedAndTheOthersStillWork()
    {
        // The null entry still takes up index 0, so the trigger added next stays matched to the
        // second link.
        _trigger.triggers.Add(null);
        var second = new SceneEvent<string>();
        second.AddListener(_heard.Add);
        _trigger.triggers.Add(second);

        _trigger.ClickAt(ScreenPointOf(0));
        _trigger.ClickAt(ScreenPointOf(1));

        Assert.Equal(["second"], _heard);
        Assert.Single(_game.Logged(LogLevel.Warning), e => e.message.Contains("\"first\""));
    }

    // The middle of a link's first rect, as a window point: label-local units start at the rect's lower-left.
    Vector2 ScreenPointOf(int link)
    {
        // A link may cover several rects; the first is enough to hit it.
        var area = _label.layout.linkRects.ToArray().First(r => r.link == link).rect;
        var rect = _label.sceneObject.rectTransform!;
        // Adding the rect's position moves the origin from the lower-left corner to the pivot:
        // local (0, 0) becomes (-150, -25), which is world (150, 175).
        var world = rect.LocalToWorld(area.center + rect.rect.position);
        return new Vector2(world.X, world.Y);
    }
}
