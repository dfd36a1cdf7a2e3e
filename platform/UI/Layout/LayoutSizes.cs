namespace Platform.UI;

/// <summary>
/// What an element asks of its group along one axis: the size it can't go below, the size it would like, and its
/// share of any space left over (0: none).
/// </summary>
public readonly record struct LayoutSizes(float min, float preferred, float flexible)
{
    public static readonly LayoutSizes none = new(0f, 0f, 0f);
}
