using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A group's listed children as a layout pass reads them: each child's rect, the layout elements its sizes come
/// from (child i's run from <c>starts[i]</c> to <c>starts[i + 1]</c>, indices into <c>elements</c>) and its
/// overriding <see cref="LayoutElement"/>. A group lists its own; a kept layout tree lends a slice of its arrays.
/// </summary>
internal readonly ref struct LayoutChildren(
    ReadOnlySpan<RectTransform> rects, ReadOnlySpan<ILayoutElement> elements, ReadOnlySpan<int> starts, ReadOnlySpan<LayoutElement?> overrides)
{
    readonly ReadOnlySpan<ILayoutElement> _elements = elements;
    readonly ReadOnlySpan<int> _starts = starts;
    readonly ReadOnlySpan<LayoutElement?> _overrides = overrides;

    public ReadOnlySpan<RectTransform> rects { get; } = rects;

    public int count => rects.Length;

    /// <summary>Child <paramref name="index"/>'s sizes, as <see cref="LayoutUtility.GetSizes(RectTransform, LayoutAxis)"/> reads them.</summary>
    public LayoutSizes SizesOf(int index, LayoutAxis axis) =>
        LayoutUtility.GetSizes(_elements[_starts[index].._starts[index + 1]], _overrides[index], axis);
}
