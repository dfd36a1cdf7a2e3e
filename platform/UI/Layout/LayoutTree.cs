using System.Runtime.InteropServices;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// One layout tree, gathered flat for its rebuilds: its objects parents first, each object's enabled elements and
/// controllers (fitters first on each object) as runs of shared lists, and, for every row and column group, the
/// children it places with the elements their sizes come from and the sizes it read. A rebuild's four passes then
/// read these lists in order instead of walking objects, components and each group's own lists. A row or column
/// of a derived type is asked through its methods, as any other element or controller is.
/// A row or column whose input passes read what they read in the last run is not placed again while no rect has been
/// written since a run that wrote none: it would place every child exactly where it is.
/// </summary>
internal sealed class LayoutTree
{
    // Object n's elements run from elementStarts[n] to elementStarts[n + 1]; likewise its controllers. Next to each,
    // the row laid out from the lists below, or -1 for one asked through its own methods.
    readonly List<ILayoutElement> _elements = [];
    readonly List<int> _elementRows = [];
    readonly List<int> _elementStarts = [];
    readonly List<ILayoutController> _controllers = [];
    readonly List<int> _controllerRows = [];
    readonly List<int> _controllerStarts = [];

    // Row r places the children from rowStarts[r] to rowStarts[r + 1]; child c's sizes come from the elements
    // from childElementStarts[c] to childElementStarts[c + 1] and its overriding element.
    readonly List<HorizontalOrVerticalLayoutGroup> _rows = [];
    readonly List<bool> _rowsVertical = [];
    readonly List<int> _rowStarts = [];
    readonly List<RectTransform> _children = [];
    readonly List<ILayoutElement> _childElements = [];
    readonly List<int> _childElementStarts = [];
    readonly List<LayoutElement?> _childOverrides = [];
    // Each child's sizes per axis as its row's input pass read them, for the placing pass that follows.
    LayoutSizes[] _widths = [];
    LayoutSizes[] _heights = [];
    // The rect count at the end of the last run when that run wrote no rect at all: while the count stands, every
    // rect is as that run left it.
    long _cleanAt = Untrusted;
    const long Untrusted = -1;
    // Per axis, what each row's input pass read last (its settings, its children's sizes) and whether this run's
    // reading is the same: a row with the same inputs, while no rect has been written since a clean run, would
    // place every child as it already is, so its placing pass is skipped whole.
    RowSettings[] _settingsAcross = [];
    RowSettings[] _settingsUp = [];
    LayoutSizes[] _lastWidths = [];
    LayoutSizes[] _lastHeights = [];
    bool[] _sameAcross = [];
    bool[] _sameUp = [];

    /// <summary>Gathers the tree under <paramref name="root"/>, replacing what was gathered before.</summary>
    public void Gather(RectTransform root)
    {
        _elements.Clear();
        _elementRows.Clear();
        _elementStarts.Clear();
        _controllers.Clear();
        _controllerRows.Clear();
        _controllerStarts.Clear();
        _rows.Clear();
        _rowsVertical.Clear();
        _rowStarts.Clear();
        _children.Clear();
        _childElements.Clear();
        _childElementStarts.Clear();
        _childOverrides.Clear();
        Collect(root);
        _elementStarts.Add(_elements.Count);
        _controllerStarts.Add(_controllers.Count);
        _rowStarts.Add(_children.Count);
        _childElementStarts.Add(_childElements.Count);
        if (_widths.Length < _children.Count)
        {
            _widths = new LayoutSizes[_children.Count];
            _heights = new LayoutSizes[_children.Count];
            _lastWidths = new LayoutSizes[_children.Count];
            _lastHeights = new LayoutSizes[_children.Count];
        }
        if (_sameAcross.Length < _rows.Count)
        {
            _settingsAcross = new RowSettings[_rows.Count];
            _settingsUp = new RowSettings[_rows.Count];
            _sameAcross = new bool[_rows.Count];
            _sameUp = new bool[_rows.Count];
        }
        // What was placed belongs to the tree gathered before.
        _cleanAt = Untrusted;
    }

    // Parents before children; a group's children join the tree, and theirs in turn when they are groups.
    void Collect(RectTransform node)
    {
        Gather(node.sceneObject);
        if (!LayoutRebuilder.HasGroup(node.sceneObject)) return;
        foreach (var child in node.sceneObject.childSpan)
            if (LayoutUtility.TakesPart(child)) Collect((RectTransform)child.transform);
    }

    // A fitter sizes its own rect before a group on the same object places the children inside it.
    void Gather(SceneObject node)
    {
        _elementStarts.Add(_elements.Count);
        _controllerStarts.Add(_controllers.Count);
        var components = node.componentSpan;
        foreach (var component in components)
            if (component is ContentSizeFitter { enabled: true } fitter)
            {
                _controllers.Add(fitter);
                _controllerRows.Add(-1);
            }
        foreach (var component in components)
        {
            if (!component.enabled) continue;
            int row = component is HorizontalOrVerticalLayoutGroup group ? ListRow(group, node) : -1;
            if (component is ILayoutElement element && !SizedWhenAsked(element))
            {
                _elements.Add(element);
                _elementRows.Add(row);
            }
            if (component is ILayoutController controller and not ContentSizeFitter)
            {
                _controllers.Add(controller);
                _controllerRows.Add(row);
            }
        }
    }

    // Labels and layout elements work their sizes out when asked (a label from its kept layout), so their input
    // passes do nothing and are left out; a type derived from a label may do more.
    static bool SizedWhenAsked(ILayoutElement element) => element is LayoutElement || element.GetType() == typeof(TextLabel);

    // A row or column of its own type only: one derived from it may lay out in its own way.
    int ListRow(HorizontalOrVerticalLayoutGroup group, SceneObject node)
    {
        var type = group.GetType();
        if (type != typeof(HorizontalLayoutGroup) && type != typeof(VerticalLayoutGroup)) return -1;
        _rows.Add(group);
        _rowsVertical.Add(type == typeof(VerticalLayoutGroup));
        _rowStarts.Add(_children.Count);
        foreach (var child in node.childSpan)
        {
            if (!LayoutUtility.TakesPart(child)) continue;
            _children.Add((RectTransform)child.transform);
            _childElementStarts.Add(_childElements.Count);
            _childOverrides.Add(LayoutUtility.ListElements(child, _childElements));
        }
        return _rows.Count - 1;
    }

    /// <summary>Both passes: widths (inputs from the leaves up, then places from the top down), then heights.</summary>
    public void Run()
    {
        long start = RectTransform.layoutVersion;
        long trustedAt = _cleanAt;
        // A run that stops part way trusts nothing it placed.
        _cleanAt = Untrusted;
        var elements = CollectionsMarshal.AsSpan(_elements);
        var elementRows = CollectionsMarshal.AsSpan(_elementRows);
        var elementStarts = CollectionsMarshal.AsSpan(_elementStarts);
        var controllers = CollectionsMarshal.AsSpan(_controllers);
        var controllerRows = CollectionsMarshal.AsSpan(_controllerRows);
        var controllerStarts = CollectionsMarshal.AsSpan(_controllerStarts);
        int nodes = elementStarts.Length - 1;
        for (int n = nodes - 1; n >= 0; n--)
            for (int i = elementStarts[n]; i < elementStarts[n + 1]; i++)
            {
                if (elementRows[i] >= 0) Measure(elementRows[i], LayoutAxis.Horizontal);
                else elements[i].CalculateLayoutInputHorizontal();
            }
        for (int n = 0; n < nodes; n++)
            for (int i = controllerStarts[n]; i < controllerStarts[n + 1]; i++)
            {
                if (controllerRows[i] >= 0) Place(controllerRows[i], LayoutAxis.Horizontal, trustedAt);
                else controllers[i].SetLayoutHorizontal();
            }
        for (int n = nodes - 1; n >= 0; n--)
            for (int i = elementStarts[n]; i < elementStarts[n + 1]; i++)
            {
                if (elementRows[i] >= 0) Measure(elementRows[i], LayoutAxis.Vertical);
                else elements[i].CalculateLayoutInputVertical();
            }
        for (int n = 0; n < nodes; n++)
            for (int i = controllerStarts[n]; i < controllerStarts[n + 1]; i++)
            {
                if (controllerRows[i] >= 0) Place(controllerRows[i], LayoutAxis.Vertical, trustedAt);
                else controllers[i].SetLayoutVertical();
            }
        if (RectTransform.layoutVersion == start) _cleanAt = start;
    }

    LayoutChildren ChildrenOf(int row, out int first, out int count)
    {
        var starts = CollectionsMarshal.AsSpan(_rowStarts);
        first = starts[row];
        count = starts[row + 1] - first;
        return new LayoutChildren(CollectionsMarshal.AsSpan(_children).Slice(first, count), CollectionsMarshal.AsSpan(_childElements),
            CollectionsMarshal.AsSpan(_childElementStarts).Slice(first, count + 1), CollectionsMarshal.AsSpan(_childOverrides).Slice(first, count));
    }

    // What the row's input pass for the axis does, with the children listed here, noting whether it read what the
    // last run read. The row's layout is counted here, where its object is read anyway, since a run whose placing
    // pass skips the row still lays it out.
    void Measure(int row, LayoutAxis axis)
    {
        var group = _rows[row];
        var children = ChildrenOf(row, out int first, out int count);
        bool horizontal = axis == LayoutAxis.Horizontal;
        if (horizontal) group.CountLayout();
        var settings = group.settings;
        ref var kept = ref (horizontal ? _settingsAcross : _settingsUp)[row];
        bool same = settings == kept;
        kept = settings;
        var read = (horizontal ? _widths : _heights).AsSpan(first, count);
        group.CalcAlongAxis(axis, _rowsVertical[row], children, read);
        // Compared bit for bit: equal bits give equal placements.
        var last = (horizontal ? _lastWidths : _lastHeights).AsSpan(first, count);
        same &= MemoryMarshal.AsBytes(read).SequenceEqual(MemoryMarshal.AsBytes(last));
        read.CopyTo(last);
        (horizontal ? _sameAcross : _sameUp)[row] = same;
    }

    // What the row's placing pass for the axis does, remembering what was placed with the heights; skipped whole
    // when it would place every child as the last clean run did, which is also what the group remembers already.
    void Place(int row, LayoutAxis axis, long trustedAt)
    {
        bool horizontal = axis == LayoutAxis.Horizontal;
        // The same inputs in the same rects place every child as it is: the row's object needn't even be read.
        if (trustedAt != Untrusted && (horizontal ? _sameAcross : _sameUp)[row]
            && RectTransform.layoutVersion == trustedAt) return;
        var group = _rows[row];
        var children = ChildrenOf(row, out int first, out int count);
        if (horizontal) group.SetChildrenAlongAxis(axis, _rowsVertical[row], children, _widths.AsSpan(first, count), known: true);
        else
        {
            group.SetChildrenAlongAxis(axis, _rowsVertical[row], children, _heights.AsSpan(first, count), known: true);
            group.RememberPlaced(children.rects);
        }
    }
}
