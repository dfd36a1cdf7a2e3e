/*
 * Builds a scrolling list from layout components and checks its size, its scroll range and its
 * cost at rest. The vertical group stacks the rows, the fitter takes the content's height from
 * them, and the scroll view derives its range from that height. This settles during a frame, so
 * the constructor runs one before any test measures.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Controls;

/// <summary>A list as screens build one: rows in a vertical group whose fitter sizes the content of a scroll view.</summary>
public sealed class ScrollListTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly ScrollRect _view;
    readonly RectTransform _content;

    // A 200 × 200 view holding 20 rows 50 high with 10 between them: the content is 1190 high.
    public ScrollListTests()
    {
        var image = _ui.Image("View", null, new Rect(0, 0, 200, 200));
        image.sceneObject.AddComponent<RectMask>();
        _view = image.sceneObject.AddComponent<ScrollRect>();
        _view.horizontal = false;
        _content = _ui.Node("Content", image.sceneObject, new Rect(0, 0, 200, 0)).MakeRectTransform();
        // Anchored to the top edge over the full width with the pivot on top, the content takes
        // its 200 width from the view and grows downwards as the fitter sets its height.
        _content.anchorMin = new Vector2(0f, 1f);
        _content.anchorMax = Vector2.One;
        _content.pivot = new Vector2(0.5f, 1f);
        _content.sizeDelta = Vector2.Zero;
        _content.anchoredPosition = Vector2.Zero;
        var group = _content.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10;
        // Without forced expansion the rows keep their preferred height of 50, which the expected
        // 1190 = 20 × 50 + 19 × 10 relies on.
        group.childForceExpandHeight = false;
        _content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
            _ui.Button($"Row{i}", _content.sceneObject, new Rect(0, 0, 10, 10)).sceneObject.AddComponent<LayoutElement>().preferredHeight = 50;
        _view.content = _content;
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TheFitterSizesTheContentSoTheViewScrollsToTheLastRow()
    {
        // 0 is the bottom end: the content moves up by 1190 − 200 = 990, which puts Row19 at y
        // 0–50 of the view.
        _view.verticalNormalizedPosition = 0f;
        _ui.Frame();

        Assert.Equal(new Vector2(200f, 1190f), _content.rect.size);
        Assert.Equal(990f, _content.anchoredPosition.Y);
        Assert.Equal("Row19", UIFixture.HitAt(new(100, 25)));
    }

    [Fact]
    public void AStillListAllocatesNothingAFrameAndLaysOutNoMore()
    {
        var group = _content.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        // One more frame lets pending layout finish, so the count and the byte reading start from
        // a list at rest.
        _ui.Frame();
        int laidOut = group.layoutCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) _ui.Frame();

        // The subtraction is evaluated before the assertion is entered, so what the assertion
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(laidOut, group.layoutCount);
    }
}
