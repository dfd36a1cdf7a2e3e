namespace Platform.UI;

/// <summary>Space kept free inside a layout group's rect, on each side, in canvas units.</summary>
[Serializable]
public sealed class RectPadding
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectPadding() { }

    public RectPadding(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;

    public int Along(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? horizontal : vertical;

    /// <summary>Where the first child starts along an axis, from the top-left corner.</summary>
    public int StartOf(LayoutAxis axis) => axis == LayoutAxis.Horizontal ? left : top;
}
