namespace Platform.UI;

/// <summary>Something that sizes or places rects during a layout rebuild: its children's (a group) or its own (a fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
