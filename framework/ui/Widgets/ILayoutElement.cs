namespace Kestrune.UI;

/// <summary>
/// What a layout group asks of a child: its least, preferred and flexible size on each axis, read after the
/// horizontal and then the vertical input pass, and which element answers first when several do. Stands in for
/// the platform's layout-element contract, whose member names it carries.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
