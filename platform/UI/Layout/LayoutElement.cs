using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Overrides the layout sizes of its object: each value set (0 or more) replaces what the object's other layout
/// elements ask for; a negative value leaves theirs. With <see cref="ignoreLayout"/> the groups above leave the
/// object where it is.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public const float NotSet = -1f;

    [Serialized] bool _ignoreLayout;
    [Serialized] float _minWidth = NotSet;
    [Serialized] float _minHeight = NotSet;
    [Serialized] float _preferredWidth = NotSet;
    [Serialized] float _preferredHeight = NotSet;
    [Serialized] float _flexibleWidth = NotSet;
    [Serialized] float _flexibleHeight = NotSet;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout == value) return;
            _ignoreLayout = value;
            // Which children a group places is part of its tree's shape, which layout caches go by.
            SceneObject.HierarchyChanged();
            SetDirty();
        }
    }

    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }

    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>The values as set, <see cref="NotSet"/> where not.</summary>
    public LayoutSizes GetLayoutSizes(LayoutAxis axis) => axis == LayoutAxis.Horizontal
        ? new LayoutSizes(_minWidth, _preferredWidth, _flexibleWidth)
        : new LayoutSizes(_minHeight, _preferredHeight, _flexibleHeight);

    /// <summary>The values as set, both axes.</summary>
    internal LayoutOverrides values => new(_minWidth, _preferredWidth, _flexibleWidth, _minHeight, _preferredHeight, _flexibleHeight);

    /// <summary>
    /// Moves whenever any layout element's value is set to another: while it stands, every element's values are as
    /// they were when last read. Its values are written only through their setters (or read in with a new object).
    /// </summary>
    internal static long valuesVersion => Volatile.Read(ref s_valuesVersion);

    static long s_valuesVersion;

    void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Interlocked.Increment(ref s_valuesVersion);
        SetDirty();
    }

    void SetDirty()
    {
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(sceneObject.MakeRectTransform());
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(sceneObject.MakeRectTransform());
}
