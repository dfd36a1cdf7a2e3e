/*
 * Builds a canvas, a tooltip panel and a button by hand, then checks that a click goes through the
 * opener asset to aim the tooltip at the button and fill in its text, and that disabling the
 * anchor component dismisses the tooltip and stops further clicks.
 */
using System.Numerics;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Tooltips;

public sealed class TextTooltipAnchorTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AClickOpensTheTooltipOnTheButtonWithTheTextAndDisablingDismissesIt()
    {
        var canvas = new SceneObject("Canvas").MakeRectTransform();
        canvas.anchorMin = canvas.anchorMax = canvas.pivot = Vector2.Zero;
        canvas.sizeDelta = new Vector2(1000f, 800f);
        var panel = new SceneObject("Tooltip").MakeRectTransform();
        panel.SetParent(canvas, worldPositionStays: false);
        var tooltip = panel.sceneObject.AddComponent<Tooltip>();
        var tooltipPanel = panel.sceneObject.AddComponent<Panel>();
        var body = new SceneObject("Body").AddComponent<TextLabel>();
        body.sceneObject.SetParent(panel.sceneObject);
        var view = new SceneObject("Text").AddComponent<TextView>();
        view.sceneObject.SetParent(panel.sceneObject);
        view.bodyComponent = body;
        // Answered at once, as a listener does when nothing stands in front of the tooltip.
        var opener = Build.Asset<PanelOpener>("TooltipOpener");
        opener.RegisterListener(() => opener.OnResponse(tooltipPanel));
        int dismissed = 0;
        opener.dismissEvent.RegisterListener(() => dismissed++);
        var button = new SceneObject("Info").AddComponent<Button>();
        button.sceneObject.MakeRectTransform().SetParent(canvas, worldPositionStays: false);
        var anchor = Build.Component<TextTooltipAnchor>(("_button", button), ("_text", "Workers carry goods."), ("_tooltipOpener", opener));

        // The whole chain runs inside the click: the opener's listener answers with the panel, and
        // anchor and text are set on return, so no frame is needed.
        button.Click();
        Assert.Same(button.transform, tooltip.anchor);
        Assert.Equal("Workers carry goods.", view.body);
        anchor.enabled = false;
        // Cleared so that a click still being handled would show, by setting the anchor to the
        // button again.
        tooltip.anchor = null;
        button.Click();

        Assert.Equal(1, dismissed);
        Assert.Null(tooltip.anchor);
    }
}
