namespace Platform.UI;

/// <summary>How a grid decides its column count.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the rect's width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
