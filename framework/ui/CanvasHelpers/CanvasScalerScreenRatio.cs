using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Lets its canvas scaler follow the window's shape: a window narrower than the reference resolution (or as
/// narrow) matches width, a wider one matches height, so the designed layout always fits.
/// </summary>
[RequireComponent(typeof(CanvasScaler))]
public class CanvasScalerScreenRatio : Component
{
    CanvasScaler? _scaler;
    Action<RectTransform>? _onSizeChanged;

    protected override void Awake()
    {
        _scaler = GetComponent<CanvasScaler>();
        _onSizeChanged = _ => Apply();
    }

    protected override void OnEnable()
    {
        sceneObject.MakeRectTransform().sizeChanged += _onSizeChanged;
        Apply();
    }

    protected override void OnDisable() => sceneObject.MakeRectTransform().sizeChanged -= _onSizeChanged;

    void Apply()
    {
        if (_scaler is null || Screen.height <= 0) return;
        var reference = _scaler.referenceResolution;
        float screenRatio = (float)Screen.width / Screen.height;
        _scaler.matchWidthOrHeight = screenRatio <= reference.X / reference.Y ? 0f : 1f;
    }
}
