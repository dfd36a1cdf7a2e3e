using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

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

    public float minWidth => _elementToWrap?.minWidth ?? 0f;
    public float preferredWidth => _elementToWrap?.preferredWidth ?? 0f;
    public float flexibleWidth => _elementToWrap?.flexibleWidth ?? 0f;
    public float minHeight => _elementToWrap?.minHeight ?? 0f;
    public float preferredHeight => _elementToWrap?.preferredHeight ?? 0f;
    public float flexibleHeight => _elementToWrap?.flexibleHeight ?? 0f;
    public int layoutPriority => _elementToWrap?.layoutPriority ?? 0;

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
