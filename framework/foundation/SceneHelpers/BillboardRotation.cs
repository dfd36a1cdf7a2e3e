using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Keeps its object turned as the camera is, after everything else moved this frame.</summary>
public sealed class BillboardRotation : Component
{
    /// <summary>The camera to face along; the main camera when left empty.</summary>
    [Serialized] Camera? _camera = null;

    protected override void Awake()
    {
        if (!_camera.IsAlive()) _camera = Camera.main;
    }

    protected override void LateUpdate()
    {
        if (_camera.IsAlive()) transform.rotation = _camera.transform.rotation;
    }
}
