using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The top of a rect's layout tree as last found, for a component that marks its tree often (a label at every
/// <see cref="TextLabel.SetText"/>, a group at every change): found again only after a tree changed shape, since
/// the top depends on nothing else (the parents, and which layout components are there and enabled).
/// </summary>
internal struct LayoutRootCache
{
    RectTransform? _rect;
    RectTransform? _root;
    long _foundAt;

    public RectTransform? RootOf(RectTransform rect)
    {
        long hierarchy = SceneObject.hierarchyVersion;
        if (hierarchy != _foundAt || !ReferenceEquals(rect, _rect))
        {
            _root = LayoutRebuilder.TreeRoot(rect);
            _rect = rect;
            _foundAt = hierarchy;
        }
        return _root;
    }
}
