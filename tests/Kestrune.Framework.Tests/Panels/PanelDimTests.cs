/*
 * Checks the dim behind queued panels: its alpha frame by frame, its sorting against panels with a
 * canvas of their own, and its blocking of hits. PanelScene supplies the canvas, the dim and
 * frames of 0.1 s, so a full fade of 0.3 s takes three frames. Tests that need the dim fully on
 * show a panel and run three frames first.
 */
using Kestrune.IncrementalEngine;
using Kestrune.UI;
using Platform.Input;
using Platform.UI;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>The dim behind queued panels: its fade on frame time, fades cut short, and where it sorts.</summary>
public sealed class PanelDimTests : IDisposable
{
    readonly PanelScene _scene = new();

    public void Dispose()
    {
        // The time scale is static, so a value of 50 left behind would carry over into later
        // tests.
        Engine.timeScale = 1f;
        _scene.Dispose();
    }

    // 1 − (1 − t)^4 at t = 0.1 / 0.3 and 0.2 / 0.3.
    const float AtOneThird = 0.802469f;
    /// <summary>
    /// In fractions the two values are 1 − 16/81 and 1 − 1/81.
    /// </summary>
    const float AtTwoThirds = 0.987654f;

    /// <summary>
    /// Both rows expect the same alphas, so the fade must not follow the engine's time scale.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(50f)]
    public void TheDimFadesOffOverAThirdOfASecondOfFrameTimeThenHides(float engineScale)
    {
        var panel = _scene.Panel("A");
        _scene.canvas.ShowPanel(panel);
        _scene.Frames(3);
        Assert.Equal(1f, _scene.dimAlpha);
        Engine.timeScale = engineScale;

        panel.Dismiss();
        // Dismiss only starts the fade. The alpha first moves on the next frame, and the object
        // stays active until the third frame brings it to 0.
        Assert.Equal(1f, _scene.dimAlpha);
        _scene.Frame();
        Assert.Equal(1f - AtOneThird, _scene.dimAlpha, 4);
        _scene.Frame();
        Assert.Equal(1f - AtTwoThirds, _scene.dimAlpha, 4);
        Assert.True(_scene.dim.sceneObject.activeSelf);
        _scene.Frame();

        Assert.Equal(0f, _scene.dimAlpha);
        Assert.False(_scene.dim.sceneObject.activeSelf);
    }

    [Fact]
    public void APanelShowingDuringTheFadeOffTurnsItBackFromWhereItIsAndTheDimStays()
    {
        var first = _scene.Panel("A");
        var second = _scene.Panel("B");
        _scene.canvas.ShowPanel(first);
        _scene.Frames(3);
        first.Dismiss();
        _scene.Frame();
        // Despite the name this is about 0.1975, one third of the way in time along an ease that
        // starts fast.
        float halfway = _scene.dimAlpha;

        _scene.canvas.ShowPanel(second);
        Assert.Equal(halfway, _scene.dimAlpha);
        _scene.Frame();
        // The new fade covers only what is left to 1: 0.1975 + 0.8025 × 0.8025 is about 0.8415.
        Assert.Equal(halfway + (1f - halfway) * AtOneThird, _scene.dimAlpha, 4);
        _scene.Frames(5);

        Assert.Equal(1f, _scene.dimAlpha);
        Assert.True(_scene.dim.sceneObject.activeSelf);
        Assert.Equal(["dim on", "A show", "dim off", "A dismiss", "dim on", "B show"], _scene.journal);
    }

    [Theory]
    [InlineData(10, true, 9)]
    [InlineData(null, false, 0)]
    public void TheDimLiesJustBehindAPanelCanvasThatSortsItself(int? panelOrder, bool overrides, int dimOrder)
    {
        // A panel sorting itself first, so the second one shows the dim's override is switched back off.
        var lifted = _scene.Panel("Lifted");
        var own = lifted.sceneObject.AddComponent<Canvas>();
        own.overrideSorting = true;
        own.sortingOrder = 3;
        _scene.canvas.ShowPanel(lifted);
        Assert.Equal(2, _scene.dim.sortingOrder);
        // The lifted panel is still current, so this one replaces it on the next frame, hence the
        // Frame call before the assertions.
        var panel = _scene.Panel("A", Panel.Priority.High);
        if (panelOrder is { } order)
        {
            var canvas = panel.sceneObject.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
        }

        _scene.canvas.ShowPanel(panel);
        _scene.Frame();

        Assert.True(panel.isShown);
        Assert.Equal(overrides, _scene.dim.overrideSorting);
        // With the override off the dim's order isn't checked, so the 0 in the second row is only
        // a filler.
        if (overrides) Assert.Equal(dimOrder, _scene.dim.sortingOrder);
    }

    [Fact]
    public void TheDimBlocksHitsOnWhatLiesBelowIt()
    {
        var below = PanelScene.Node("Below", _scene.canvas.sceneObject, new Platform.Rendering.Rect(0, 0, 50, 50));
        below.AddComponent<Image>();
        // Put first among its siblings, Below is drawn under the dim. The point 10, 10 lies inside
        // its rect, so it would be hit if the dim let rays through.
        below.SetAsFirstSibling();
        var panel = _scene.Panel("A");
        _scene.canvas.ShowPanel(panel);
        _scene.Frame();

        Assert.True(UIRaycasters.Raycast(new System.Numerics.Vector2(10, 10), out var hit));
        Assert.Equal("Dim", hit.sceneObject!.name);
    }
}
