/*
 * Hands both axes to the inherited measuring and placing methods with isVertical true, so the
 * vertical axis runs along the stack and the horizontal one across it.
 */
namespace Platform.UI;

/// <summary>Children one under the other, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(LayoutAxis.Horizontal, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(LayoutAxis.Vertical, isVertical: true);

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        SetChildrenAlongAxis(LayoutAxis.Horizontal, isVertical: true);
    }

    public override void SetLayoutVertical()
    {
        // Children are placed before the base call here, the reverse of the order in
        // SetLayoutHorizontal.
        SetChildrenAlongAxis(LayoutAxis.Vertical, isVertical: true);
        base.SetLayoutVertical();
    }
}
