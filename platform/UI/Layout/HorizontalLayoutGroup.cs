/*
 * Runs the shared row-or-column passes with isVertical false, so widths add up and are placed one
 * after another, while each height is fitted to the group's on its own.
 */
namespace Platform.UI;

/// <summary>Children side by side, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(LayoutAxis.Horizontal, isVertical: false);
    }

    /// <summary>
    /// Takes the tallest child: preferred heights 20 and 30 with 4 of padding give 34.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(LayoutAxis.Vertical, isVertical: false);

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        SetChildrenAlongAxis(LayoutAxis.Horizontal, isVertical: false);
    }

    public override void SetLayoutVertical()
    {
        SetChildrenAlongAxis(LayoutAxis.Vertical, isVertical: false);
        base.SetLayoutVertical();
    }
}
