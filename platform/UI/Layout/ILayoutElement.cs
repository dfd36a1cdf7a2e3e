namespace Platform.UI;

/// <summary>
/// Something whose size a layout group or a content-size fitter takes into account. A rebuild asks every element
/// of a layout tree, children before parents, for its horizontal input, places the widths, then asks for the
/// vertical input (so a wrapped text knows its width) and places the heights.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Works out the horizontal sizes; the children's are already known.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical sizes; every width of the tree is already placed.</summary>
    void CalculateLayoutInputVertical();

    /// <summary>The sizes worked out for an axis by its last input pass.</summary>
    LayoutSizes GetLayoutSizes(LayoutAxis axis);
}
