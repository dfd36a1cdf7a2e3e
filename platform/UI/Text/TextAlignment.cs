namespace Platform.UI;

/// <summary>Where a line of rich text sits across its rect.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
