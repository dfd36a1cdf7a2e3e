using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Lays out as its content does: a layout group sees the sizes of the element on another object (a list item
/// kept outside the group's children), all 0 without one.
/// </summary>
public class UIContentWrapper : Component, ILayoutElement
{
    [Serialized] SceneObject? _content;

    ILayoutElement? _elementToWrap;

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

    public LayoutSizes GetLayoutSizes(LayoutAxis axis) => _elementToWrap?.GetLayoutSizes(axis) ?? LayoutSizes.none;

    public void CalculateLayoutInputHorizontal() => _elementToWrap?.CalculateLayoutInputHorizontal();

    public void CalculateLayoutInputVertical() => _elementToWrap?.CalculateLayoutInputVertical();

    protected override void OnEnable()
    {
        if (Refused(_content)) _content = null;
        Wrap();
    }

    void Wrap() => _elementToWrap = _content?.GetComponent<ILayoutElement>();

    // Its own object as content would make it wrap itself, and every size asked would ask itself again.
    bool Refused(SceneObject? candidate)
    {
        if (candidate is null || !ReferenceEquals(candidate, sceneObject)) return false;
        Log.Error($"Can't assign itself as a content of {nameof(UIContentWrapper)}", this);
        return true;
    }
}
