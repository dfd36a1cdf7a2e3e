using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Velmora.Util;

/// <summary>
/// Keeps the touch camera's ground rectangle equal to the map bounds widened by the camera's overdrag margin, so
/// the view can be dragged a little past the map's edge but no farther.
/// </summary>
public sealed class CameraBoundsExpander : Component
{
    TouchCamera? _touchCamera;

    protected override void Awake()
    {
        _touchCamera = GetComponent<TouchCamera>();
        if (_touchCamera is null) Log.Error($"{name}: CameraBoundsExpander has no TouchCamera on its object.", this);
    }

    /// <summary>Called with the map's bounds each time they change.</summary>
    public void OnBoundsChanged(Bounds box)
    {
        if (!_touchCamera.IsAlive())
            throw new InvalidOperationException($"{name}: CameraBoundsExpander has no TouchCamera on its object.");
        var margin = _touchCamera.overdragMargin;
        _touchCamera.groundMin = new(box.min.X - margin.X, box.min.Z - margin.Y);
        _touchCamera.groundMax = new(box.max.X + margin.X, box.max.Z + margin.Y);
        _touchCamera.Recompute();
    }
}
