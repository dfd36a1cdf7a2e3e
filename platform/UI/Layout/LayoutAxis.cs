namespace Platform.UI;

/// <summary>The two directions layout works in, one after the other: widths first, then heights.</summary>
public enum LayoutAxis
{
    Horizontal = 0,
    Vertical = 1,
}
