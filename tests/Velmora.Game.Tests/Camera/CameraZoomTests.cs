using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Util;

// Not ".Camera": a namespace of that name would hide the Camera type from every test in this assembly.
namespace Velmora.Game.Tests.Cameras;

/// <summary>
/// A map camera rig (zoom 5 to 40) over a wide rectangle with a focus of 1.5 s and a camera zoom of 3 s to zoom 9;
/// frames are 0.1 s.
/// </summary>
public sealed class CameraZoomTests : IDisposable
{
    const float OwnDuration = 1.5f;

    readonly GameWorld _game = new();
    readonly TouchCamera _rig;
    readonly TouchCameraFocus _focus;
    readonly CameraZoom _zoom;

    public CameraZoomTests()
    {
        var camera = new SceneObject("MapCamera");
        _rig = camera.AddComponent<TouchCamera>();
        _rig.groundMin = new Vector2(-50, -50);
        _rig.groundMax = new Vector2(50, 50);
        _rig.Recompute();
        _rig.minZoom = 5f;
        _focus = camera.AddComponent<TouchCameraFocus>();
        _focus.transitionDuration = OwnDuration;
        _zoom = camera.AddComponent<CameraZoom>();
        _zoom.cameraFocus = _focus;
        _game.host.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    static Transform At(float x, float z) => new SceneObject("Target") { transform = { position = new Vector3(x, 0, z) } }.transform;

    void Seconds(float seconds) => _game.host.RunFrames((int)MathF.Round(seconds / 0.1f));

    [Fact]
    public void AZoomFliesThereAtItsZoomAndGivesTheCameraBackAfterItsDuration()
    {
        _zoom.Zoom(At(10, 5));

        Assert.False(_rig.enabled);
        Assert.Equal(3f, _focus.transitionDuration);
        Assert.Equal(new Vector3(10, 0, 5), _rig.controller.targetLookAt);
        Assert.Equal(9f, _rig.controller.targetZoom);
        Seconds(2.9f);
        Assert.False(_rig.enabled);
        Seconds(0.2f);
        Assert.True(_rig.enabled);
        Assert.Equal(OwnDuration, _focus.transitionDuration);
    }

    [Fact]
    public void ASecondZoomWhileOneIsPendingRestoresOnceWithTheFocusesOwnDuration()
    {
        _zoom.Zoom(At(10, 5));
        Seconds(1f);
        _zoom.Zoom(At(-10, 0));

        // The first zoom's restore, due at 3 s, was replaced by the second's, due at 4 s.
        Seconds(2.5f);
        Assert.False(_rig.enabled);
        Assert.True(_zoom.isRestorePending);
        Seconds(0.6f);
        Assert.True(_rig.enabled);
        Assert.Equal(OwnDuration, _focus.transitionDuration);

        // Nothing else comes: a rig disabled now stays so.
        _rig.enabled = false;
        Seconds(4f);
        Assert.False(_rig.enabled);
        Assert.False(_zoom.isRestorePending);
    }

    [Fact]
    public void DisablingTheZoomRestoresAtOnce()
    {
        _zoom.Zoom(At(10, 5));

        _zoom.enabled = false;

        Assert.True(_rig.enabled);
        Assert.Equal(OwnDuration, _focus.transitionDuration);
        Assert.False(_zoom.isRestorePending);
    }

    [Fact]
    public void WithoutAFocusAZoomFailsLoudlyAndWithoutATargetItDoesNothing()
    {
        _zoom.Zoom();
        Assert.True(_rig.enabled);

        _zoom.cameraFocus = null;
        var error = Assert.Throws<InvalidOperationException>(() => _zoom.Zoom(At(0, 0)));
        Assert.Contains("MapCamera", error.Message);
    }
}
