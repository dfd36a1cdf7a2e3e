/*
 * Checks InputModule.IsOnRectObject against one panel under an overlay canvas, a scaled one, a
 * camera canvas, or with no canvas passed. The constructor fixes the window at 540 by 960, so the
 * pixel positions in the cases have a known frame. Each case builds the panel, presses the mouse
 * at a point and runs a frame before it asks, because the method takes a pointer id and not a
 * position.
 */
using System.Numerics;
using Kestrune.Common.InputSystem;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.InputSystem;

/// <summary>Whether a pointer lies on a rect as its canvas shows it: flat over the window, scaled, or through a camera.</summary>
public sealed class InputModuleRectTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly InputModule _module;

    public InputModuleRectTests()
    {
        _game.loop.screen.width = 540;
        _game.loop.screen.height = 960;
        _module = new SceneObject("EventSystem").AddComponent<InputModule>();
    }

    public void Dispose() => _game.Dispose();

    // The rect spans canvas units 100..300 both ways; at scale 2 that is window pixels 200..600.
    [Theory]
    [InlineData("overlay", 200f, 200f, true)]
    [InlineData("overlay", 50f, 200f, false)]
    [InlineData("overlay", 200f, 320f, false)]
    [InlineData("scaled", 500f, 500f, true)]
    [InlineData("scaled", 150f, 250f, false)]
    [InlineData("camera", 200f, 200f, true)]
    [InlineData("camera", 320f, 200f, false)]
    [InlineData("no canvas", 200f, 200f, true)]
    public void APointerIsOnARectAsItsCanvasShowsIt(string canvasKind, float x, float y, bool expected)
    {
        var root = new SceneObject("UI").AddComponent<Canvas>();
        if (canvasKind == "scaled") root.scaleFactor = 2f;
        if (canvasKind == "camera")
        {
            var camera = new SceneObject("UICamera").AddComponent<Camera>();
            root.renderMode = RenderMode.ScreenSpaceCamera;
            root.worldCamera = camera;
        }
        var rect = new SceneObject("Panel").MakeRectTransform();
        rect.SetParent(root.transform, worldPositionStays: false);
        // With anchors and pivot at zero, anchoredPosition is the rect's own corner, so offset 100
        // and size 200 span 100 to 300. At scale 2, pixel (150, 250) is canvas point (75, 125),
        // which lies outside on x.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(100f, 100f);
        rect.sizeDelta = new Vector2(200f, 200f);
        InputSimulator.SetMousePosition(new Vector2(x, y));
        InputSimulator.PressMouseButton(MouseButton.Left);
        _game.RunFrame();

        Assert.Equal(expected, _module.IsOnRectObject(PointerEventData.LeftMouseId, rect, canvasKind == "no canvas" ? null : root));
        // Pointer 7 was never pressed, so it is not on the rect wherever the mouse is.
        Assert.False(_module.IsOnRectObject(7, rect, root));
    }
}
