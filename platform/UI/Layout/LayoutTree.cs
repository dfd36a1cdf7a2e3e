using System.Runtime.CompilerServices;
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
    // Object n's elements run from elementStarts[n] to elementStarts[n + 1]; the controllers are listed object by
    // object, parents first. Next to each, the row laid out from the lists below, or -1 for one asked through its
    // own methods.
    readonly List<ILayoutElement> _elements = [];
    readonly List<int> _elementRows = [];
    readonly List<int> _elementStarts = [];
    readonly List<ILayoutController> _controllers = [];
    readonly List<int> _controllerRows = [];
    // The elements in the order the input passes ask them: objects last first, each object's in its own order.
    readonly List<int> _inputOrder = [];

    // Row r places the children from rowStarts[r] to rowStarts[r + 1]; child c's sizes come from the elements
    // from childElementStarts[c] to childElementStarts[c + 1] and its overriding element.
    readonly List<HorizontalOrVerticalLayoutGroup> _rows = [];
    readonly List<bool> _rowsVertical = [];
    readonly List<int> _rowStarts = [];
    readonly List<RectTransform> _children = [];
    readonly List<ILayoutElement> _childElements = [];
    readonly List<int> _childElementStarts = [];
    readonly List<LayoutElement?> _childOverrides = [];
    // What the input passes read of each child, side by side, so a pass walks one list for them.
    readonly List<ChildRead> _childReads = [];
    // Each row's own sizes per axis as its input pass set them, read by the row around it in the same pass.
    LayoutSizes[] _rowWidths = [];
    LayoutSizes[] _rowHeights = [];
    // Per row, the padding its settings were last read with and the count of group setting changes they were read
    // at: while that stands, the vertical pass reads only the padding's values again, not the group.
    RectPadding?[] _paddings = [];
    long[] _settingsReadAt = [];
    // The count of layout element changes the children's element values were read at: while it stands, no
    // element's values have changed, so the input passes needn't go out to the elements again.
    long _overridesReadAt = Untrusted;
    // Which row each group is, while a gather resolves the children that are rows.
    readonly Dictionary<HorizontalOrVerticalLayoutGroup, int> _rowOfGroup = new(ReferenceEqualityComparer.Instance);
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
        _inputOrder.Clear();
        _rows.Clear();
        _rowsVertical.Clear();
        _rowStarts.Clear();
        _children.Clear();
        _childElements.Clear();
        _childElementStarts.Clear();
        _childOverrides.Clear();
        _childReads.Clear();
        _rowOfGroup.Clear();
        Collect(root);
        ResolveRowChildren();
        _rowOfGroup.Clear();
        _elementStarts.Add(_elements.Count);
        for (int n = _elementStarts.Count - 2; n >= 0; n--)
            for (int i = _elementStarts[n]; i < _elementStarts[n + 1]; i++) _inputOrder.Add(i);
        _rowStarts.Add(_children.Count);
        _childElementStarts.Add(_childElements.Count);
        if (_widths.Length < _children.Count)
        {
            _widths = new LayoutSizes[_children.Count];
            _heights = new LayoutSizes[_children.Count];
        }
        if (_sameAcross.Length < _rows.Count)
        {
            _settingsAcross = new RowSettings[_rows.Count];
            _settingsUp = new RowSettings[_rows.Count];
            _sameAcross = new bool[_rows.Count];
            _sameUp = new bool[_rows.Count];
            _rowWidths = new LayoutSizes[_rows.Count];
            _rowHeights = new LayoutSizes[_rows.Count];
            _paddings = new RectPadding?[_rows.Count];
            _settingsReadAt = new long[_rows.Count];
        }
        _settingsReadAt.AsSpan().Fill(Untrusted);
        // What was placed and read belongs to the tree gathered before.
        _cleanAt = Untrusted;
        _overridesReadAt = Untrusted;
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
            int from = _childElements.Count;
            var overrides = LayoutUtility.ListElements(child, _childElements);
            _childOverrides.Add(overrides);
            var kind = KindOf(CollectionsMarshal.AsSpan(_childElements)[from..]);
            _childReads.Add(new ChildRead
            {
                kind = kind,
                row = -1,
                label = kind == ChildKind.Label ? (TextLabel)_childElements[from] : null,
                overridden = overrides is not null,
            });
        }
        _rowOfGroup[group] = _rows.Count - 1;
        return _rows.Count - 1;
    }

    static ChildKind KindOf(ReadOnlySpan<ILayoutElement> elements) => elements switch
    {
        [] => ChildKind.OverridesOnly,
        [var one] when one.GetType() == typeof(TextLabel) => ChildKind.Label,
        [HorizontalOrVerticalLayoutGroup] => ChildKind.Row,
        _ => ChildKind.Listed,
    };

    // A child whose only element is a group laid out as a row of this tree takes that row's sizes; one whose group
    // is not (of a derived type, or under a parent whose children were not gathered) is asked as listed.
    void ResolveRowChildren()
    {
        var reads = CollectionsMarshal.AsSpan(_childReads);
        var elements = CollectionsMarshal.AsSpan(_childElements);
        var starts = CollectionsMarshal.AsSpan(_childElementStarts);
        for (int c = 0; c < reads.Length; c++)
        {
            ref var child = ref reads[c];
            if (child.kind != ChildKind.Row) continue;
            if (_rowOfGroup.TryGetValue((HorizontalOrVerticalLayoutGroup)elements[starts[c]], out int row)) child.row = row;
            else child.kind = ChildKind.Listed;
        }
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
        var order = CollectionsMarshal.AsSpan(_inputOrder);
        // Controllers are listed parents first, as the placing passes go.
        var controllers = CollectionsMarshal.AsSpan(_controllers);
        var controllerRows = CollectionsMarshal.AsSpan(_controllerRows);
        foreach (int i in order)
        {
            if (elementRows[i] >= 0) Measure(elementRows[i], LayoutAxis.Horizontal);
            else elements[i].CalculateLayoutInputHorizontal();
        }
        for (int i = 0; i < controllers.Length; i++)
        {
            if (controllerRows[i] >= 0) Place(controllerRows[i], LayoutAxis.Horizontal, trustedAt);
            else controllers[i].SetLayoutHorizontal();
        }
        foreach (int i in order)
        {
            if (elementRows[i] >= 0) Measure(elementRows[i], LayoutAxis.Vertical);
            else elements[i].CalculateLayoutInputVertical();
        }
        for (int i = 0; i < controllers.Length; i++)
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
    // Every local is written before it is read; clearing the frame first costs a row more than its reads.
    [SkipLocalsInit]
    void Measure(int row, LayoutAxis axis)
    {
        var group = _rows[row];
        var starts = CollectionsMarshal.AsSpan(_rowStarts);
        int first = starts[row], count = starts[row + 1] - first;
        bool horizontal = axis == LayoutAxis.Horizontal;
        var settings = horizontal ? ReadSettings(row, group) : SettingsUp(row, group);
        ref var kept = ref (horizontal ? _settingsAcross : _settingsUp)[row];
        bool same = settings == kept;
        kept = settings;
        bool control = horizontal ? settings.controlWidth : settings.controlHeight;
        bool expand = horizontal ? settings.expandWidth : settings.expandHeight;
        var read = (horizontal ? _widths : _heights).AsSpan(first, count);
        var reads = CollectionsMarshal.AsSpan(_childReads).Slice(first, count);
        var rowSizes = horizontal ? _rowWidths : _rowHeights;
        if (LayoutElement.valuesVersion != _overridesReadAt) ReadOverrides();
        for (int i = 0; i < read.Length; i++)
        {
            // Each child's three sizes as LayoutUtility.GetSizes reads them, by the shortest way its kind allows,
            // kept in locals: a size struct handed back from a call is written and read again in pieces.
            ref var child = ref reads[i];
            float min = 0f, preferred = 0f, flexible = 0f;
            bool overridden = child.overridden;
            if (!control)
            {
                min = preferred = LayoutUtility.Along(_children[first + i].rect.size, axis);
                overridden = false;
            }
            else
                switch (child.kind)
                {
                    case ChildKind.OverridesOnly:
                        break;
                    case ChildKind.Label:
                        preferred = Math.Max(0f, child.label!.PreferredAlong(axis));
                        break;
                    case ChildKind.Row:
                        // Rows inside come later in the tree, so their input pass for this axis has already run.
                        ref readonly var inner = ref rowSizes[child.row];
                        min = Math.Max(0f, inner.min);
                        preferred = Math.Max(0f, inner.preferred);
                        flexible = Math.Max(0f, inner.flexible);
                        break;
                    default:
                        ListedSizes(first + i, axis, out min, out preferred, out flexible);
                        overridden = false;
                        break;
                }
            if (overridden) child.overrides.Apply(axis, ref min, ref preferred, ref flexible);
            preferred = Math.Max(min, preferred);
            if (expand) flexible = Math.Max(flexible, 1f);
            // Compared bit for bit (equal bits give equal placements), from the locals: reading back what was
            // just written in pieces would wait on those writes.
            ref var before = ref horizontal ? ref child.lastAcross : ref child.lastUp;
            same &= SameBits(min, before.min) && SameBits(preferred, before.preferred) && SameBits(flexible, before.flexible);
            before = new LayoutSizes(min, preferred, flexible);
            read[i] = new LayoutSizes(min, preferred, flexible);
        }
        group.SumAlongAxis(axis, _rowsVertical[row], horizontal ? settings.left + settings.right : settings.top + settings.bottom,
            settings.spacing, read, out rowSizes[row]);
        (horizontal ? _sameAcross : _sameUp)[row] = same;
    }

    // The horizontal pass reads the group's settings and keeps its padding and when they were read.
    RowSettings ReadSettings(int row, HorizontalOrVerticalLayoutGroup group)
    {
        _settingsReadAt[row] = LayoutGroup.settingsVersion;
        group.CountLayout();
        _paddings[row] = group.padding;
        return group.settings;
    }

    // The vertical pass: while no group's setting has changed since, the settings the horizontal pass read, with the
    // padding's values as they are now.
    RowSettings SettingsUp(int row, HorizontalOrVerticalLayoutGroup group)
    {
        if (_settingsReadAt[row] != LayoutGroup.settingsVersion || _paddings[row] is not { } padding) return group.settings;
        return _settingsAcross[row] with { left = padding.left, right = padding.right, top = padding.top, bottom = padding.bottom };
    }

    // Reads every child's layout element values, when any element anywhere has changed since they were read.
    void ReadOverrides()
    {
        long version = LayoutElement.valuesVersion;
        var overrides = CollectionsMarshal.AsSpan(_childOverrides);
        var reads = CollectionsMarshal.AsSpan(_childReads);
        for (int c = 0; c < overrides.Length; c++)
            if (overrides[c] is { } element) reads[c].overrides = element.values;
        _overridesReadAt = version;
    }

    // A child asked through its listed elements, one by one, with its layout element's values as they are now.
    void ListedSizes(int c, LayoutAxis axis, out float min, out float preferred, out float flexible)
    {
        var starts = CollectionsMarshal.AsSpan(_childElementStarts);
        var sizes = LayoutUtility.GetSizes(CollectionsMarshal.AsSpan(_childElements)[starts[c]..starts[c + 1]], _childOverrides[c], axis);
        (min, preferred, flexible) = (sizes.min, sizes.preferred, sizes.flexible);
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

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

    // How a child's sizes are read: from its layout element alone, from a label (its only element), from a row of
    // this tree (its only element), or from its listed elements one by one.
    enum ChildKind : byte { OverridesOnly, Label, Row, Listed }

    // What the input passes read of one child: how its sizes are read and from what (the row of this tree it is,
    // its label), its layout element's values as last read, and the sizes each pass read last.
    struct ChildRead
    {
        public ChildKind kind;
        public bool overridden;
        public int row;
        public TextLabel? label;
        public LayoutOverrides overrides;
        public LayoutSizes lastAcross;
        public LayoutSizes lastUp;
    }
}
