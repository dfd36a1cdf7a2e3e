/*
 * Follows a focus request from FocusFrameView through the RectFocusEvent channel to
 * FocusFrameHelper, and checks the camera position and zoom that come out. Helper wires the chain:
 * the channel's response calls FocusInFrame, and focusOnPosition adds its result to _focused.
 * Other tests skip the channel and ask the helper for its offset directly. Each test must build
 * its helper after the scene fixture, and _channel is shared by the view and the helper.
 */
using System.Numerics;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Panels;

/// <summary>
/// Bringing a world object into a panel's frame: the frame as fractions of the 540 × 960 canvas, and the camera
/// offset that puts the object at the frame's centre, for cameras looking down at several pitches.
/// </summary>
public sealed class FocusFrameTests : IDisposable
{
    readonly PanelScene _scene = new();
    readonly List<(Vector3 position, float zoom)> _focused = [];
    readonly RectFocusEvent _channel = Build.Asset<RectFocusEvent>("FocusTile");

    public void Dispose() => _scene.Dispose();

    FocusFrameHelper Helper(float pitch, bool orthographic = true, float focusZoom = 0f)
    {
        // Half the visible height is 5 world units, which is the zoom a focus uses when focusZoom
        // is 0.
        var camera = new SceneObject("MapCamera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 5f;
        camera.transform.rotation = Rotations.Euler(pitch, 0f, 0f);
        var helper = Build.Component<FocusFrameHelper>(("_event", _channel));
        helper.camera = camera;
        helper.focusZoom = focusZoom;
        // Without this listener a request would reach the helper's response and stop there,
        // leaving _focused empty.
        helper.response.AddListener(helper.FocusInFrame);
        helper.focusOnPosition.AddListener((position, zoom) => _focused.Add((position, zoom)));
        return helper;
    }

    // Aspect 0.5625: across, 2 × (0.5625 × zoom) / 540 × (0.75 × 540 − 270); along the ground, zoom / sin(pitch) / 2.
    [Theory]
    [InlineData(90f, 0.75f, 0.75f, 1.40625f, 2.5f)]
    [InlineData(60f, 0.75f, 0.75f, 1.40625f, 2.886751f)]
    [InlineData(30f, 0.75f, 0.75f, 1.40625f, 5f)]
    [InlineData(45f, 0.25f, 0.5f, -1.40625f, 0f)]
    [InlineData(45f, 0.5f, 0.5f, 0f, 0f)]
    public void TheOffsetForAFrameGrowsAlongTheGroundAsTheCameraTilts(float pitch, float x, float y, float across, float along)
    {
        var helper = Helper(pitch);

        // At 60° the view covers 5 / sin 60° = 5.7735 along the ground for each half of the
        // canvas. The frame's centre is halfway from the middle to the edge, so the offset is
        // 2.886751. A centred frame gives zero at any pitch.
        var offset = helper.GetOffsetForFrame(new Vector2(x, y), 5f);

        Assert.Equal(across, offset.X, 4);
        Assert.Equal(along, offset.Y, 4);
    }

    /// <summary>
    /// A pitch of 0.001° counts as level too: dividing by its sine would stretch the extent about
    /// 57,000 times. The part across the view doesn't depend on pitch and keeps its usual value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(0.001f)]
    public void ALevelOrUpwardCameraKeepsItsZoomWithNoOffsetAlongTheGroundAndTheErrorLogged(float pitch)
    {
        var helper = Helper(pitch);

        var offset = helper.GetOffsetForFrame(new Vector2(0.75f, 0.75f), 5f);

        Assert.Equal(1.40625f, offset.X, 4);
        Assert.Equal(0f, offset.Y);
        // Each ask is told: one for the offset, one for the extent asked alone.
        Assert.Equal(5f, FocusFrameHelper.GetVerticalProjectionExtent(helper.camera!, 5f));
        Assert.Equal(2, _scene.game.Logged(LogLevel.Error).Count(e => e.message == FocusFrameHelper.LevelCameraNotSupported));
    }

    [Fact]
    public void APerspectiveCameraIsFocusedWithoutAnOffsetAndTheErrorLogged()
    {
        var helper = Helper(60f, orthographic: false);

        // The frame is well off centre, so a zero offset shows that none was computed for this
        // camera.
        Assert.Equal(Vector2.Zero, helper.GetOffsetForFrame(new Vector2(0.9f, 0.9f), 5f));
        Assert.Single(_scene.game.Logged(LogLevel.Error), e => e.message == FocusFrameHelper.PerspectiveNotSupported);
    }

    /// <summary>
    /// With focusZoom 0 the camera's own size of 5 is kept. With 8, the size 7.111111 makes the
    /// camera see 8 units across: 2 × 0.5625 × 7.111111.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(8f, 7.111111f)]
    public void AViewFocusesThroughItsChannelWithTheFrameWhereItIsWhenAsked(float focusZoom, float zoom)
    {
        Helper(30f, focusZoom: focusZoom);
        var panel = _scene.Panel("Tile", area: new Rect(0, 0, PanelScene.Width, PanelScene.Height));
        // The frame's centre is the canvas centre, 270, 480, so the first focus lands on the tile
        // itself.
        var frame = PanelScene.Node("Frame", panel.sceneObject, new Rect(135, 240, 270, 480)).MakeRectTransform();
        var view = panel.sceneObject.AddComponent<FocusFrameView>();
        view.focusFrame = frame;
        view.focusEvent = _channel;
        var tile = new SceneObject("Tile") { transform = { position = new Vector3(10f, 0f, 20f) } };
        panel.Show();

        view.FocusOn(tile);
        // Moving the frame between the two requests shows that its rect is read on each request.
        // Its centre is now 135 across and 240 up from the canvas centre.
        frame.anchoredPosition = new Vector2(270, 480);
        view.FocusOn(tile);

        Assert.Equal(new Rect(0.5f, 0.5f, 0.5f, 0.5f), view.focusRect);
        Assert.Equal(new Vector3(10f, 0f, 20f), _focused[0].position);
        // The offset is taken away from the tile's position, since the camera moves opposite to
        // where the tile should appear. At zoom 5 it is 1.40625 across and 5 along the ground (sin
        // 30° = 0.5), so the second focus is at x = 8.59375, z = 15.
        float across = 2f * 0.5625f * zoom / 540f * 135f;
        float along = 2f * (zoom / 0.5f) / 960f * 240f;
        Assert.Equal(10f - across, _focused[1].position.X, 4);
        Assert.Equal(20f - along, _focused[1].position.Z, 4);
        Assert.All(_focused, f => Assert.Equal(zoom, f.zoom, 4));
    }

    [Fact]
    public void AViewWithoutAFrameFocusesOnTheEmptyRect()
    {
        var panel = _scene.Panel("Tile");
        var view = panel.sceneObject.AddComponent<FocusFrameView>();
        var heard = new List<Rect>();
        // No helper exists in this test, so the list holds just what the view sent: the request
        // still goes out, with a default rect.
        _channel.RegisterListener((_, rect) => heard.Add(rect));
        view.focusEvent = _channel;

        view.FocusOn(panel.sceneObject);

        Assert.Equal([default(Rect)], heard);
    }
}
