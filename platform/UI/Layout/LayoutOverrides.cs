namespace Platform.UI;

/// <summary>
/// A <see cref="LayoutElement"/>'s values, both axes; <see cref="LayoutElement.NotSet"/> (any negative) where not
/// set. Each value set replaces what the object's other layout elements ask for.
/// </summary>
internal readonly record struct LayoutOverrides(
    float minWidth, float preferredWidth, float flexibleWidth, float minHeight, float preferredHeight, float flexibleHeight)
{
    /// <summary>Replaces the sizes along an axis with each value set (0 or more).</summary>
    public void Apply(LayoutAxis axis, ref float min, ref float preferred, ref float flexible)
    {
        bool across = axis == LayoutAxis.Horizontal;
        float setMin = across ? minWidth : minHeight;
        float setPreferred = across ? preferredWidth : preferredHeight;
        float setFlexible = across ? flexibleWidth : flexibleHeight;
        if (setMin >= 0f) min = setMin;
        if (setPreferred >= 0f) preferred = setPreferred;
        if (setFlexible >= 0f) flexible = setFlexible;
    }
}
