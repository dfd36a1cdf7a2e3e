using Kestrune.Common;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Util;

/// <summary>
/// Flies the camera to a scene object at a fixed zoom for a few seconds, then gives the touch camera back to the
/// player: the era and region-unlocked notifications show the town hall or the unlocked region with it.
/// </summary>
public sealed class CameraZoom : ComponentInvoker
{
    [Serialized] TouchCameraFocus? _cameraFocus = null;
    /// <summary>The zoom of the flight, in the camera's own units (orthographic size, or distance).</summary>
    [Serialized, Positive] float _targetZoom = 9f;
    /// <summary>Seconds the flight takes, and until the player has the camera back.</summary>
    [Serialized, Positive] float _zoomDuration = 3f;
    /// <summary>Where <see cref="Zoom()"/> flies to; none leaves it doing nothing.</summary>
    [Serialized] Transform? _transform = null;

    TouchCamera? _camera;
    float _originalDuration;
    Action? _restore;

    public TouchCameraFocus? cameraFocus
    {
        get => _cameraFocus;
        set => _cameraFocus = value;
    }

    /// <summary>Whether a restore is waiting: the camera is flying or showing its target.</summary>
    public bool isRestorePending => IsInvoked(_restore);

    protected override void Awake() => _restore = Restore;

    public void Zoom()
    {
        if (_transform is not null) Zoom(_transform);
    }

    /// <summary>
    /// Flies to the target and schedules the restore. A zoom while one is pending replaces its restore and keeps the
    /// duration saved by the first, so the focus never keeps a flight's duration as its own.
    /// </summary>
    public void Zoom(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var focus = _cameraFocus.IsAlive() ? _cameraFocus! : throw new InvalidOperationException($"{name}: CameraZoom has no camera focus to fly with.");
        if (!isRestorePending) _originalDuration = focus.transitionDuration;
        _camera = focus.GetComponent<TouchCamera>();
        focus.transitionDuration = _zoomDuration;
        focus.FlyTo(target.position, _targetZoom);
        Invoke(_restore!, _zoomDuration);
    }

    public void Zoom(Component target) => Zoom(target.transform);

    /// <summary>Gives the camera back: the focus's own duration, and the player's pointers.</summary>
    public void Restore()
    {
        CancelInvoke(_restore);
        if (!_camera.IsAlive()) return;
        if (_cameraFocus.IsAlive()) _cameraFocus!.transitionDuration = _originalDuration;
        _camera!.enabled = true;
    }

    protected override void OnDisable() => Restore();
}
