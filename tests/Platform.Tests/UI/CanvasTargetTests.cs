/*
 * Checks where a ScreenSpaceCamera canvas ends up when its camera is given a RenderTexture. The
 * constructor puts a full-size banner on that canvas and a small image on the fixture's own
 * overlay canvas. Each test sets the camera's targetTexture, runs a frame, and then reads the
 * recorded draw commands and asks what a window point hits. The new texture only shows in the
 * recordings once a frame has run.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A canvas seen through a camera that draws into a render target is drawn there, and only there.</summary>
public sealed class CanvasTargetTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Camera _camera;
    readonly Canvas _cameraCanvas;

    public CanvasTargetTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 0f, -10f);
        _camera.orthographic = true;
        _camera.orthographicSize = 5f;
        _cameraCanvas = new SceneObject("CameraCanvas").AddComponent<Canvas>();
        _cameraCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        _cameraCanvas.worldCamera = _camera;
        _cameraCanvas.planeDistance = 5f;
        // With a raycaster present the canvas can be hit, so a null hit in the target test comes
        // from the target and not from a canvas that takes no hits at all.
        _cameraCanvas.sceneObject.AddComponent<CanvasRaycaster>();
        var banner = new SceneObject("Banner").MakeRectTransform();
        banner.SetParent(_cameraCanvas.transform, worldPositionStays: false);
        // Anchors from corner to corner with no extra size stretch the banner over the whole
        // canvas, so its quad measures the surface drawn to.
        banner.anchorMin = Vector2.Zero;
        banner.anchorMax = Vector2.One;
        banner.sizeDelta = Vector2.Zero;
        banner.anchoredPosition = Vector2.Zero;
        banner.sceneObject.AddComponent<Image>().color = new Color(7, 0, 0);
        // The fixture's root is an overlay canvas: it stays on the window.
        _ui.Image("OnWindow", null, new Rect(0, 0, 20, 20), new Color(9, 0, 0));
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Keeps the quads in the order they were drawn; the banner has red 7 and the window image red
    /// 9, which tells them apart.
    /// </summary>
    static Color[] Colors(RecordingUIBackend recording) =>
        recording.commands.Where(c => c.kind == UIDrawCommandKind.Quad).Select(c => c.color).ToArray();

    [Theory]
    [InlineData(1, 200, 100)]
    [InlineData(2, 400, 200)] // super-sampled: drawn at twice the size on each axis
    public void TheCameraCanvasFillsItsTargetAndTheOverlayStaysOnTheWindow(int samples, int surfaceWidth, int surfaceHeight)
    {
        var target = new RenderTexture(200, 100, samples);
        _camera.targetTexture = target;

        _ui.Frame();

        var drawn = _ui.game.host.TargetUIRecordingOf(target);
        // Finding a single quad also proves that the overlay's image did not leak into the target.
        var quad = Assert.Single(drawn.commands, c => c.kind == UIDrawCommandKind.Quad);
        Assert.Equal((surfaceWidth, surfaceHeight), (drawn.screenWidth, drawn.screenHeight));
        Assert.Equal(new Color(7, 0, 0), quad.color);
        Assert.Equal(0f, quad.rect.x, 1);
        Assert.Equal(0f, quad.rect.y, 1);
        Assert.Equal(surfaceWidth, quad.rect.width, 1);
        Assert.Equal(surfaceHeight, quad.rect.height, 1);
        Assert.Equal([new Color(9, 0, 0)], Colors(_ui.recording));
        // What is drawn off the window takes no hits on it.
        Assert.Null(UIFixture.HitAt(new Vector2(UIFixture.Width / 2f, UIFixture.Height / 2f)));
    }

    [Fact]
    public void WithoutATargetTheCameraCanvasIsBackOnTheWindow()
    {
        var target = new RenderTexture(200, 100);
        _camera.targetTexture = target;
        // This frame draws into the target first, so the next one tests the way back and not just
        // the starting state.
        _ui.Frame();

        _camera.targetTexture = null;
        _ui.Frame();

        // Sorted by red because the order in which the two canvases draw is not what is tested
        // here.
        Assert.Equal([new Color(7, 0, 0), new Color(9, 0, 0)], Colors(_ui.recording).OrderBy(c => c.r));
        Assert.Equal("Banner", UIFixture.HitAt(new Vector2(UIFixture.Width / 2f, UIFixture.Height / 2f)));
    }
}
