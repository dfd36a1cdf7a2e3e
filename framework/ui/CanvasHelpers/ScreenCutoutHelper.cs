using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Keeps listed rects out of the screen's cut-outs: whenever the safe area changes, each rect's upper-right anchor
/// is pulled in to the safe area's upper-right edge, scaled from the anchor it had on the first frame.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class ScreenCutoutHelper : Component
{
    /// <summary>The min and max anchors one listed rect had on the helper's first frame.</summary>
    [Serializable]
    public struct Anchor
    {
        public Vector2 min;
        public Vector2 max;
    }

    [Serialized] List<RectTransform> _rectTransforms = [];

    readonly List<Anchor> _originalAnchors = [];
    Canvas? _canvas;
    Rect _lastSafeArea;

    public List<RectTransform> rectTransforms => _rectTransforms;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void Start()
    {
        _originalAnchors.Clear();
        foreach (var rect in _rectTransforms)
            _originalAnchors.Add(rect is null ? default : new Anchor { min = rect.anchorMin, max = rect.anchorMax });
    }

    protected override void LateUpdate()
    {
        var safe = Screen.safeArea;
        if (safe == _lastSafeArea) return;
        _lastSafeArea = safe;
        Apply(safe);
    }

    void Apply(Rect safe)
    {
        if (_canvas is null) return;
        var pixels = _canvas.pixelRect;
        if (pixels.width <= 0f || pixels.height <= 0f) return;
        int count = Math.Min(_rectTransforms.Count, _originalAnchors.Count);
        for (int i = 0; i < count; i++)
        {
            if (_rectTransforms[i] is not { } rect) continue;
            var max = _originalAnchors[i].max;
            rect.anchorMax = new Vector2(safe.xMax / pixels.width * max.X, safe.yMax / pixels.height * max.Y);
        }
        Canvas.ForceUpdateCanvases();
    }
}
