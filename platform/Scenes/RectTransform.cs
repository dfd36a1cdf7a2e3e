using System.Numerics;

namespace Platform.Scenes;

/// <summary>The transform of a UI canvas object: anchors, pivot, anchored position and size (y up, origin bottom-left).</summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    internal override void CopyFrom(Transform from)
    {
        base.CopyFrom(from);
        if (from is not RectTransform rect) return;
        anchorMin = rect.anchorMin;
        anchorMax = rect.anchorMax;
        pivot = rect.pivot;
        anchoredPosition = rect.anchoredPosition;
        sizeDelta = rect.sizeDelta;
    }
}
