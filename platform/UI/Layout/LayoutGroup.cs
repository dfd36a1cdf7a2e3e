using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Places its active children (those not ignoring layout) inside its rect, less its padding. Children are placed
/// from the rect's top-left corner: x grows to the right, y down the rect, so the first child is the top one. A
/// group is also a layout element: its sizes are those its children need, so groups nest and a content-size
/// fitter can size a group's rect to its content.
/// <para>
/// It lays out again only when marked: a setting changed, its rect resized, or its children changed (one added,
/// removed, shown, hidden, reordered or resized), which it checks once a frame against what it placed last.
/// </para>
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    [Serialized] RectPadding _padding = new();
    [Serialized] TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>The children placed by the current rebuild, in order.</summary>
    protected readonly List<RectTransform> rectChildren = [];

    // Each listed child's enabled layout elements (child i's run from its start to child i + 1's) and its
    // overriding element: listed with the children, so a pass reads a child's sizes without a look through its
    // object's components.
    readonly List<ILayoutElement> _childElements = [];
    readonly List<int> _childElementStarts = [];
    readonly List<LayoutElement?> _childOverrides = [];
    // What the last rebuild placed, each child with its size, side by side: one list to write and to check.
    readonly List<PlacedChild> _placed = [];
    // The tree and rect counts the children were last listed or checked at: while both stand, nothing can differ.
    long _listedAt = -1;
    long _checkedHierarchy = -1;
    long _checkedLayout = -1;
    LayoutSizes _horizontal;
    LayoutSizes _vertical;
    Action<RectTransform>? _onResized;
    LayoutRootCache _layoutRoot;

    public RectPadding padding
    {
        get => _padding ??= new();
        set
        {
            _padding = value ?? new();
            Interlocked.Increment(ref s_settingsVersion);
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public RectTransform rectTransform => ownRectTransform;

    /// <summary>
    /// Moves whenever any group's setting is set to another or its padding replaced: while it stands, every group's
    /// settings are as they were when last read, though a padding's own values may have changed in place. Settings
    /// are written only through their setters (or read in with a new object).
    /// </summary>
    internal static long settingsVersion => Volatile.Read(ref s_settingsVersion);

    static long s_settingsVersion;

    /// <summary>How many times this group has placed its children: each rebuild of its tree counts once.</summary>
    public int layoutCount { get; private set; }

    public virtual void CalculateLayoutInputHorizontal()
    {
        long hierarchy = SceneObject.hierarchyVersion;
        if (hierarchy == _listedAt) return;
        rectChildren.Clear();
        _childElements.Clear();
        _childElementStarts.Clear();
        _childOverrides.Clear();
        foreach (var child in sceneObject.childSpan)
        {
            if (!LayoutUtility.TakesPart(child)) continue;
            rectChildren.Add((RectTransform)child.transform);
            _childElementStarts.Add(_childElements.Count);
            _childOverrides.Add(LayoutUtility.ListElements(child, _childElements));
        }
        _childElementStarts.Add(_childElements.Count);
        _listedAt = hierarchy;
    }

    /// <summary>The children as this group listed them last.</summary>
    internal LayoutChildren listedChildren => new(CollectionsMarshal.AsSpan(rectChildren), CollectionsMarshal.AsSpan(_childElements),
        CollectionsMarshal.AsSpan(_childElementStarts), CollectionsMarshal.AsSpan(_childOverrides));

    public abstract void CalculateLayoutInputVertical();

    public LayoutSizes GetLayoutSizes(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? _horizontal : _vertical;

    public virtual void SetLayoutHorizontal() => CountLayout();

    public virtual void SetLayoutVertical() => RememberPlaced(CollectionsMarshal.AsSpan(rectChildren));

    internal void CountLayout() => layoutCount++;

    /// <summary>Marks this group's layout tree for the next flush.</summary>
    public void SetDirty()
    {
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform, ref _layoutRoot);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Interlocked.Increment(ref s_settingsVersion);
        SetDirty();
    }

    /// <summary>Sets the group's own sizes along an axis, the preferred never below the minimum; returns what was set.</summary>
    protected LayoutSizes SetLayoutInputForAxis(float min, float preferred, float flexible, LayoutAxis axis)
    {
        var sizes = new LayoutSizes(min, Math.Max(min, preferred), flexible);
        if (axis == LayoutAxis.Horizontal) _horizontal = sizes;
        else _vertical = sizes;
        return sizes;
    }

    /// <summary>The fraction of spare room put before the children along an axis: 0 at the start, 0.5 centred, 1 at the end.</summary>
    protected float GetAlignmentOnAxis(LayoutAxis axis)
    {
        int index = (int)_childAlignment;
        return axis == LayoutAxis.Horizontal ? index % 3 * 0.5f : index / 3 * 0.5f;
    }

    /// <summary>Where children needing this much room (without padding) start along an axis, by the alignment.</summary>
    protected float GetStartOffset(LayoutAxis axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + padding.Along(axis);
        float available = LayoutUtility.Along(rectTransform.rect.size, axis);
        return padding.StartOf(axis) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Puts a child at a distance from the group's left (or top) edge along an axis, and sizes it when a size is
    /// given. The child is anchored at the group's top-left corner so later resizes of the group don't move it.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, LayoutAxis axis, float position, float? size = null) =>
        child.PlaceFromTopLeft(axis == LayoutAxis.Horizontal, position, size.GetValueOrDefault(), size.HasValue);

    protected override void OnEnable()
    {
        _onResized ??= _ => SetDirty();
        rectTransform.sizeChanged += _onResized;
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (_onResized is not null) rectTransform.sizeChanged -= _onResized;
        _placed.Clear();
        _listedAt = -1;
        _checkedHierarchy = -1;
        // The tree above (or a fitter here) no longer sees this group's sizes.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void LateUpdate()
    {
        long hierarchy = SceneObject.hierarchyVersion;
        long layout = RectTransform.layoutVersion;
        if (hierarchy == _checkedHierarchy && layout == _checkedLayout) return;
        if (ChildrenChanged()) SetDirty();
        _checkedHierarchy = hierarchy;
        _checkedLayout = layout;
    }

    /// <summary>Keeps what was placed, for the check of children against it.</summary>
    internal void RememberPlaced(ReadOnlySpan<RectTransform> placed)
    {
        CollectionsMarshal.SetCount(_placed, placed.Length);
        var kept = CollectionsMarshal.AsSpan(_placed);
        for (int i = 0; i < placed.Length; i++)
        {
            var child = placed[i];
            ref var entry = ref kept[i];
            // Mostly the same children as last time: an equal reference is not written again.
            if (!ReferenceEquals(entry.sceneObject, child.sceneObject)) entry.sceneObject = child.sceneObject;
            entry.size = child.rect.size;
        }
    }

    // Walks the children as they are now against the ones placed last, without allocating.
    bool ChildrenChanged()
    {
        int n = 0;
        foreach (var child in sceneObject.childSpan)
        {
            if (!LayoutUtility.TakesPart(child)) continue;
            if (n >= _placed.Count || _placed[n].sceneObject != child || ((RectTransform)child.transform).rect.size != _placed[n].size) return true;
            n++;
        }
        return n != _placed.Count;
    }

    struct PlacedChild
    {
        public SceneObject sceneObject;
        public Vector2 size;
    }
}
