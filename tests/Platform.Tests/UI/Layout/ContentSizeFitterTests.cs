/*
 * Checks that a size fitter gives a layout group or a label the size its content asks for, on each
 * axis separately. Column builds the group the first two tests share; each test adds the fitter,
 * runs a frame and reads the resulting rect. The label test runs a second frame to see the size
 * follow new text.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.UI.Text;
using Platform.UI;
using static Platform.Tests.UI.Layout.LayoutFixture;

namespace Platform.Tests.UI.Layout;

public sealed class ContentSizeFitterTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    // A column (padding 10 all round, spacing 5) of children wanting 100 × 40 and 120 × 60, at least 20 and 30 high.
    VerticalLayoutGroup Column()
    {
        var group = Group<VerticalLayoutGroup>(_ui);
        group.padding = new RectPadding(10, 10, 10, 10);
        group.spacing = 5;
        // Expansion would stretch the children over the 300 width, and they could not be checked
        // at their preferred widths.
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        Child(_ui, group, "A", preferredWidth: 100, preferredHeight: 40).minHeight = 20;
        Child(_ui, group, "B", preferredWidth: 120, preferredHeight: 60).minHeight = 30;
        return group;
    }

    [Theory]
    [InlineData(FitMode.Unconstrained, FitMode.PreferredSize, 300, 125)]
    [InlineData(FitMode.PreferredSize, FitMode.Unconstrained, 140, 200)]
    [InlineData(FitMode.MinSize, FitMode.MinSize, 20, 75)]
    [InlineData(FitMode.PreferredSize, FitMode.PreferredSize, 140, 125)]
    public void AFitterSizesAGroupToItsContent(FitMode horizontal, FitMode vertical, float width, float height)
    {
        var group = Column();
        var fitter = group.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = horizontal;
        fitter.verticalFit = vertical;

        _ui.Frame();

        Assert.Equal(new Vector2(width, height), Size(group));
    }

    [Fact]
    public void AFittedGroupPlacesItsChildrenInTheFittedRectGrowingAwayFromItsPivot()
    {
        var group = Column();
        var rect = (Platform.Scenes.RectTransform)group.sceneObject.transform;
        // With the pivot on the top edge, the height taken from the content must extend downwards
        // from 500.
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(0f, 500f);
        group.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        _ui.Frame();

        // The bottom edge is 500 - 125 = 375.
        Assert.Equal(375f, rect.localPosition.Y + rect.rect.yMin);
        // Measured in the fitted height of 125, A sits at 125 - 10 - 40 = 75 and B at 75 - 5 - 60
        // = 10.
        Assert.Equal("10,75,100,40 | 10,10,120,60", PlacedChildren(group));
    }

    [Fact]
    public void AFittedLabelTakesItsUnwrappedTextWidthAndFollowsANewText()
    {
        FontLibrary.Register("Fixed", RichTextFixture.testFont);
        // The starting rect is narrower than the text, so a fitter that measured wrapped text
        // would give another size.
        var label = _ui.Node("Label", null, new Rect(0, 0, 10, 10)).AddComponent<TextLabel>();
        label.font = new Font { family = "Fixed" };
        label.fontSize = RichTextFixture.Size;
        label.text = "abcd";
        var fitter = label.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = FitMode.PreferredSize;
        _ui.Frame();
        // The test font advances 5 per character at this size and a line is 10 high: 4 × 5 = 20.
        Assert.Equal(new Vector2(20f, 10f), Size(label));

        label.SetText("abcdefgh<br>ij");
        _ui.Frame();

        // The longer line decides the width, 8 × 5 = 40, and the two lines make 20.
        Assert.Equal(new Vector2(40f, 20f), Size(label));
    }
}
