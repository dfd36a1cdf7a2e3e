using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Lays out as its content does: a layout group sees the sizes of the element on another object (a list item
/// kept outside the group's children), all 0 without one. Content whose wrappers lead back to this one is refused,
/// and a size asked again while it is being asked (an element of the content that forwards back) answers 0.
/// </summary>
public class UIContentWrapper : Component, ILayoutElement
{
    [Serialized] SceneObject? _content;

    ILayoutElement? _elementToWrap;
    bool _asking, _toldOfLoop;

    public SceneObject? content
    {
        get => _content;
        set
        {
            _content = Refused(value) ? null : value;
            Wrap();
        }
    }

    public float minWidth => GetLayoutSizes(LayoutAxis.Horizontal).min;
    public float preferredWidth => GetLayoutSizes(LayoutAxis.Horizontal).preferred;
    public float flexibleWidth => GetLayoutSizes(LayoutAxis.Horizontal).flexible;
    public float minHeight => GetLayoutSizes(LayoutAxis.Vertical).min;
    public float preferredHeight => GetLayoutSizes(LayoutAxis.Vertical).preferred;
    public float flexibleHeight => GetLayoutSizes(LayoutAxis.Vertical).flexible;

    public LayoutSizes GetLayoutSizes(LayoutAxis axis)
    {
        if (_elementToWrap is null || !Enter()) return LayoutSizes.none;
        try { return _elementToWrap.GetLayoutSizes(axis); }
        finally { _asking = false; }
    }

    public void CalculateLayoutInputHorizontal()
    {
        if (_elementToWrap is null || !Enter()) return;
        try { _elementToWrap.CalculateLayoutInputHorizontal(); }
        finally { _asking = false; }
    }

    public void CalculateLayoutInputVertical()
    {
        if (_elementToWrap is null || !Enter()) return;
        try { _elementToWrap.CalculateLayoutInputVertical(); }
        finally { _asking = false; }
    }

    // False when this wrapper is already being asked: its content led back to it.
    bool Enter()
    {
        if (!_asking)
        {
            _asking = true;
            return true;
        }
        if (!_toldOfLoop)
        {
            _toldOfLoop = true;
            Log.Error($"The content of {nameof(UIContentWrapper)} on {sceneObject.name} leads back to it; it lays out as empty", this);
        }
        return false;
    }

    protected override void OnEnable()
    {
        if (Refused(_content)) _content = null;
        Wrap();
    }

    void Wrap() => _elementToWrap = _content?.GetComponent<ILayoutElement>();

    // Its own object as content, or content whose wrappers lead back to it, would make it wrap itself, and every
    // size asked would ask itself again.
    bool Refused(SceneObject? candidate)
    {
        if (candidate is null) return false;
        if (ReferenceEquals(candidate, sceneObject))
        {
            Log.Error($"Can't assign itself as a content of {nameof(UIContentWrapper)}", this);
            return true;
        }
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (var next = candidate; next is not null && seen.Add(next);)
        {
            if (next.GetComponent<ILayoutElement>() is not UIContentWrapper wrapper) return false;
            next = wrapper._content;
            if (ReferenceEquals(next, sceneObject))
            {
                Log.Error($"Can't assign {candidate.name} as a content of {nameof(UIContentWrapper)}: its content leads back to it", this);
                return true;
            }
        }
        return false;
    }
}
