using System.Runtime.InteropServices;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A row or a column of children with spacing between them. Along its direction each child gets its minimum
/// size, grows towards its preferred size as room allows, then shares what is left by its flexible size; across
/// it, a child gets the room up to its preferred size (all of it when flexible). With child size control off a
/// child keeps its own size and is only placed; force-expand makes every child flexible along that axis.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized] float _spacing;
    [Serialized] bool _childControlWidth = true;
    [Serialized] bool _childControlHeight = true;
    [Serialized] bool _childForceExpandWidth = true;
    [Serialized] bool _childForceExpandHeight = true;

    public float spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    // Each child's sizes per axis as the input pass read them; the placing pass that follows reuses them, since
    // nothing in a tree changes its sizes between the two.
    readonly List<LayoutSizes> _widths = [];
    readonly List<LayoutSizes> _heights = [];

    /// <summary>The settings the placing passes read, for a kept layout tree to tell they are what it placed with last.</summary>
    internal RowSettings settings
    {
        get
        {
            var p = padding;
            return new RowSettings(p.left, p.right, p.top, p.bottom, _spacing, childAlignment,
                _childControlWidth, _childControlHeight, _childForceExpandWidth, _childForceExpandHeight);
        }
    }

    internal bool Controls(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? _childControlWidth : _childControlHeight;

    internal bool ForcesExpand(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;

    LayoutSizes ChildSizes(in LayoutChildren children, int index, LayoutAxis axis) =>
        AsPlaced(Controls(axis) ? children.SizesOf(index, axis) : OwnSizes(children.rects[index], axis), ForcesExpand(axis));

    /// <summary>What a child kept at its own size asks for along an axis: that size, nothing flexible.</summary>
    internal static LayoutSizes OwnSizes(RectTransform child, LayoutAxis axis)
    {
        float own = LayoutUtility.Along(child.rect.size, axis);
        return new LayoutSizes(own, own, 0f);
    }

    /// <summary>A child's sizes as the group places them: flexible at least 1 when the group forces expansion.</summary>
    internal static LayoutSizes AsPlaced(LayoutSizes sizes, bool forcesExpand) =>
        forcesExpand ? sizes with { flexible = Math.Max(sizes.flexible, 1f) } : sizes;

    /// <summary>The group's own sizes along an axis: the children's summed along its direction, the largest across it.</summary>
    protected void CalcAlongAxis(LayoutAxis axis, bool isVertical)
    {
        var read = axis == LayoutAxis.Horizontal ? _widths : _heights;
        CollectionsMarshal.SetCount(read, rectChildren.Count);
        bool done = false;
        try
        {
            CalcAlongAxis(axis, isVertical, listedChildren, CollectionsMarshal.AsSpan(read));
            done = true;
        }
        finally
        {
            // Sizes read only in part are not reused by the placing pass.
            if (!done) read.Clear();
        }
    }

    /// <summary>As <see cref="CalcAlongAxis(LayoutAxis, bool)"/> over the given children, keeping each one's sizes in <paramref name="read"/>.</summary>
    internal void CalcAlongAxis(LayoutAxis axis, bool isVertical, in LayoutChildren children, Span<LayoutSizes> read)
    {
        for (int i = 0; i < children.count; i++) read[i] = ChildSizes(children, i, axis);
        SumAlongAxis(axis, isVertical, padding.Along(axis), _spacing, read, out _);
    }

    /// <summary>
    /// Sets the group's own sizes along an axis from its children's, as placed (<see cref="AsPlaced"/>), and returns
    /// them in <paramref name="set"/>: the children's summed along its direction, the largest across it, with the
    /// padding along the axis and the spacing (its own, or as a kept layout tree read them).
    /// </summary>
    internal void SumAlongAxis(LayoutAxis axis, bool isVertical, int paddingAlong, float spacing, ReadOnlySpan<LayoutSizes> read, out LayoutSizes set)
    {
        float combinedPadding = paddingAlong;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        bool across = isVertical ^ (axis == LayoutAxis.Vertical);
        for (int i = 0; i < read.Length; i++)
        {
            var sizes = read[i];
            if (across)
            {
                totalMin = Math.Max(sizes.min + combinedPadding, totalMin);
                totalPreferred = Math.Max(sizes.preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(sizes.flexible, totalFlexible);
            }
            else
            {
                totalMin += sizes.min + spacing;
                totalPreferred += sizes.preferred + spacing;
                totalFlexible += sizes.flexible;
            }
        }
        if (!across && read.Length > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        set = SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along an axis in the group's current rect.</summary>
    protected void SetChildrenAlongAxis(LayoutAxis axis, bool isVertical)
    {
        var read = axis == LayoutAxis.Horizontal ? _widths : _heights;
        SetChildrenAlongAxis(axis, isVertical, listedChildren, CollectionsMarshal.AsSpan(read), read.Count == rectChildren.Count);
    }

    /// <summary>
    /// As <see cref="SetChildrenAlongAxis(LayoutAxis, bool)"/> for the given children, with the sizes the input pass
    /// read when <paramref name="known"/>, else reading each child's as it is placed.
    /// </summary>
    internal void SetChildrenAlongAxis(LayoutAxis axis, bool isVertical, in LayoutChildren children, ReadOnlySpan<LayoutSizes> read, bool known)
    {
        float size = LayoutUtility.Along(rectTransform.rect.size, axis);
        bool control = Controls(axis);
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == LayoutAxis.Vertical);
        var rects = children.rects;
        if (across)
        {
            // What GetStartOffset reads, read once for all the children.
            int padded = padding.Along(axis), padStart = padding.StartOf(axis);
            float inner = size - padded;
            for (int i = 0; i < rects.Length; i++)
            {
                var child = rects[i];
                var sizes = known ? read[i] : ChildSizes(children, i, axis);
                // Never below its minimum, even in a group narrower than that (a window being sized, a hidden parent).
                float required = Math.Max(sizes.min, Math.Min(inner, sizes.flexible > 0f ? size : sizes.preferred));
                float start = padStart + (size - (required + padded)) * alignment;
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - LayoutUtility.Along(child.rect.size, axis)) * alignment);
            }
            return;
        }

        var totals = GetLayoutSizes(axis);
        float position = padding.StartOf(axis);
        float perFlexible = 0f;
        float surplus = size - totals.preferred;
        if (surplus > 0f)
        {
            if (totals.flexible == 0f) position = GetStartOffset(axis, totals.preferred - padding.Along(axis));
            else perFlexible = surplus / totals.flexible;
        }
        float minToPreferred = totals.min != totals.preferred ? Math.Clamp((size - totals.min) / (totals.preferred - totals.min), 0f, 1f) : 0f;
        for (int i = 0; i < rects.Length; i++)
        {
            var child = rects[i];
            var sizes = known ? read[i] : ChildSizes(children, i, axis);
            float childSize = sizes.min + (sizes.preferred - sizes.min) * minToPreferred + sizes.flexible * perFlexible;
            if (control) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - LayoutUtility.Along(child.rect.size, axis)) * alignment);
            position += childSize + _spacing;
        }
    }
}
