namespace Kestrune.UI;

public partial class RecyclerLayout
{
    /// <summary>Which way rows go: down (a vertical list) or right (a horizontal one, rows being vertical strips).</summary>
    public enum Orientation
    {
        Vertical = 0,
        Horizontal = 1,
    }
}
