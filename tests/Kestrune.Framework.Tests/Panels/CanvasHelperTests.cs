/*
 * Checks three canvas helpers against numbers worked out by hand: ScreenCutoutHelper,
 * CanvasScalerScreenRatio and the conversions in UIUtils. The first two react to screen changes,
 * so their tests run a frame, change the fixture's screen and run frames again before asserting.
 * The UIUtils tests call static methods and read the results directly, first on an overlay canvas
 * and then on one drawn by a camera.
 */
using System.Numerics;
using Kestrune.UI;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>The small canvas helpers: safe-area anchors, the scaler's match by window shape, and coordinates.</summary>
public sealed class CanvasHelperTests : IDisposable
{
    readonly PanelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The expected maximum is the first anchor times the safe area's far edge as a fraction of the
    /// 540 × 960 screen. In the third row that is 0.5 × (20 + 500) / 540 = 0.481481 across and 1 ×
    /// (40 + 860) / 960 = 0.9375 up. The minimum anchor stays as it was, even where the safe area
    /// starts at 20, 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540f, 900f, 1f, 1f, 1f, 0.9375f)]
    [InlineData(0f, 0f, 500f, 960f, 1f, 0.5f, 0.925926f, 0.5f)]
    [InlineData(20f, 40f, 500f, 860f, 0.5f, 1f, 0.481481f, 0.9375f)]
    public void ListedRectsAreKeptInsideTheSafeAreaScaledFromTheirFirstAnchors(
        float x, float y, float width, float height, float maxX, float maxY, float expectedX, float expectedY)
    {
        var root = _scene.canvas.sceneObject;
        var bar = PanelScene.Node("Bar", root, new Rect(0, 0, 0, 0)).MakeRectTransform();
        bar.anchorMin = new Vector2(0.1f, 0.2f);
        bar.anchorMax = new Vector2(maxX, maxY);
        root.AddComponent<ScreenCutoutHelper>().rectTransforms.Add(bar);
        _scene.Frame();
        Assert.Equal(new Vector2(maxX, maxY), bar.anchorMax);

        _scene.game.loop.screen.safeArea = new Rect(x, y, width, height);
        _scene.Frames(2);

        Assert.Equal(expectedX, bar.anchorMax.X, 5);
        Assert.Equal(expectedY, bar.anchorMax.Y, 5);
        Assert.Equal(new Vector2(0.1f, 0.2f), bar.anchorMin);
    }

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(400, 1000, 0f)]
    [InlineData(1000, 1000, 1f)]
    [InlineData(1920, 1080, 1f)]
    public void TheScalerMatchesWidthOnWindowsAsNarrowAsItsReferenceAndHeightOnWiderOnes(int width, int height, float match)
    {
        var screen = _scene.game.loop.screen;
        // A square start differs from each row's size, so setting the row's size is a real change
        // of the window.
        screen.width = screen.height = 700;
        var obj = new SceneObject("Scaled");
        // The object stays inactive until the canvas, scaler and ratio component are all on it, so
        // they become active together.
        obj.SetActive(false);
        obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasScalerScreenRatio>();
        obj.SetActive(true);
        _scene.Frame();
        // Neither 0 nor 1, so the assertion holds only if the match is written again after the
        // window changes size.
        scaler.matchWidthOrHeight = 0.5f;

        screen.width = width;
        screen.height = height;
        _scene.Frame();

        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void OnAScaledOverlayCanvasUnitsAreScreenPixelsOverTheScale()
    {
        _scene.canvas.canvas.scaleFactor = 2f;
        _scene.Frame();
        var panel = PanelScene.Node("Panel", _scene.canvas.sceneObject, new Rect(10, 20, 30, 40)).MakeRectTransform();
        Span<Vector3> corners = stackalloc Vector3[4];

        // At scale 2 the screen point is halved and 12 units become 24 pixels, while
        // CanvasToScreenPoint returns its point unchanged and TranslateByPixels adds the offset
        // unscaled. GetWorldRect doubles the panel's rect and fills the caller's span, where index
        // 2 is the far corner: 20 + 60, 40 + 80.
        Assert.Equal(new Vector3(100f, 200f, 0f), UIUtils.ScreenToCanvasPoint(new Vector3(200f, 400f, 0f)));
        Assert.Equal(new Vector3(7f, 8f, 0f), UIUtils.CanvasToScreenPoint(new Vector3(7f, 8f, 0f)));
        Assert.Equal(24f, UIUtils.CanvasToPixels(12f));
        Assert.Equal(new Vector3(13f, 1f, 0f), UIUtils.TranslateByPixels(new Vector3(10f, 5f, 0f), new Vector2(3f, -4f)));
        Assert.Equal(new Rect(20f, 40f, 60f, 80f), UIUtils.GetWorldRect(panel, corners));
        Assert.Equal(new Vector3(80f, 120f, 0f), corners[2]);
    }

    [Fact]
    public void OnACameraCanvasAWindowPointGoesToTheCanvasPlaneAndBack()
    {
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.transform.position = new Vector3(3f, 4f, -50f);
        var root = new SceneObject("CameraUI").AddComponent<Canvas>();
        root.renderMode = RenderMode.ScreenSpaceCamera;
        root.worldCamera = camera;
        root.planeDistance = 20f;

        var onPlane = UIUtils.ScreenToCanvasPoint(new Vector3(400f, 100f, 0f), root);
        var back = UIUtils.CanvasToScreenPoint(onPlane, root);

        // The camera stands at z = -50 and looks along +z, so a plane 20 in front of it lies at z
        // = -30.
        Assert.Equal(-30f, onPlane.Z, 3);
        Assert.Equal(400f, back.X, 2);
        Assert.Equal(100f, back.Y, 2);
    }
}
