using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Moves an orthographic camera's near plane with its size, so shadows keep their detail when zoomed in: at the
/// smallest size the plane is at <see cref="_maxNearClipPlane"/>, at the largest at the camera's starting plane.
/// </summary>
public sealed class OrthographicShadowHelper : Component
{
    [Serialized] Camera? _camera = null;

    /// <summary>The orthographic size at which the near plane is furthest out.</summary>
    [Serialized] float _minOrthSize = 0f;

    /// <summary>The orthographic size at which the near plane is back at the camera's own.</summary>
    [Serialized] float _maxOrthSize = 0f;

    /// <summary>The near plane at the smallest size.</summary>
    [Serialized] float _maxNearClipPlane = 0f;

    float _minNearClipPlane;

    protected override void Start()
    {
        if (_camera is null)
        {
            Log.Error($"{name} has no camera for its OrthographicShadowHelper.", this);
            return;
        }
        _minNearClipPlane = _camera.nearClipPlane;
    }

    /// <summary>Recomputes the near plane from the current size; bound to whatever changes the size. Sizes out of range extrapolate.</summary>
    public void OnOrthographicSizeChanged()
    {
        if (!_camera.IsAlive()) return;
        float share = (_camera.orthographicSize - _minOrthSize) / (_maxOrthSize - _minOrthSize);
        _camera.nearClipPlane = _minNearClipPlane + (_maxNearClipPlane - _minNearClipPlane) * (1f - share);
    }
}
