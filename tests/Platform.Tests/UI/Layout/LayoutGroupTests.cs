/*
 * Lays out columns, rows and grids and compares each child's place with hand-computed rectangles.
 * Small builders make the groups, Arrangements pairs them with the expected text, and two theories
 * run that table: one through a frame's rebuild, one by calling the group's own layout methods.
 * The remaining tests cover layout on a first hit test, children left out of the layout, and a
 * press after a settings change.
 */
using Platform.Rendering;
using Platform.UI;
using static Platform.Tests.UI.Layout.LayoutFixture;

namespace Platform.Tests.UI.Layout;

public sealed class LayoutGroupTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Top-left, A lies at 200 - 10 - 40 = 150 and B at 150 - 5 - 60 = 85. The children and spacing
    /// use 105 of the 180 inside the padding, leaving 75. Centring puts half of it, 37.5, above A,
    /// giving 112.5; expanding adds 37.5 to each child, giving heights 77.5 and 97.5.
    /// </summary>
    static VerticalLayoutGroup Column(UIFixture ui, TextAnchor alignment = TextAnchor.UpperLeft, bool expandWidth = false, bool expandHeight = false)
    {
        var group = Group<VerticalLayoutGroup>(ui);
        group.padding = new RectPadding(10, 10, 10, 10);
        group.spacing = 5;
        group.childAlignment = alignment;
        group.childForceExpandWidth = expandWidth;
        group.childForceExpandHeight = expandHeight;
        Child(ui, group, "A", preferredWidth: 100, preferredHeight: 40);
        Child(ui, group, "B", preferredWidth: 100, preferredHeight: 60);
        return group;
    }

    // Two children of their own sizes 50 × 30 and 70 × 30, which the row only places, each in a cell widened to share the room.
    static HorizontalLayoutGroup PlacingRow(UIFixture ui)
    {
        var group = Group<HorizontalLayoutGroup>(ui);
        group.spacing = 10;
        group.childAlignment = TextAnchor.LowerRight;
        // With size control off the children keep their own sizes and the widening goes to the
        // cells.
        group.childControlWidth = group.childControlHeight = false;
        Child(ui, group, "A", 50, 30);
        Child(ui, group, "B", 70, 30);
        return group;
    }

    // The column's expanding children need 400 across, more than its 300: they keep their minimum and stick out.
    static VerticalLayoutGroup OverfullColumn(UIFixture ui)
    {
        var group = Column(ui, expandWidth: true);
        // The minimum of 400 wins over both the preferred 100 and the 280 inside the padding.
        foreach (var child in group.sceneObject.children) child.GetComponent<LayoutElement>()!.minWidth = 400;
        return group;
    }

    // Two children wanting 200 wide but able to go to 50, in a row 300 wide: they shrink alike.
    static HorizontalLayoutGroup CrampedRow(UIFixture ui)
    {
        var group = Group<HorizontalLayoutGroup>(ui);
        group.childForceExpandWidth = false;
        for (int i = 0; i < 2; i++) Child(ui, group, $"C{i}", preferredWidth: 200).minWidth = 50;
        return group;
    }

    /// <summary>
    /// Cells of 100 × 50 replace the children's own 50 × 30. Two columns take 210, so centring in
    /// 300 shifts the whole block by 45, and a lone third child stays in the left column. Flexible
    /// fits (300 + 10) / 110, rounded down to 2 across; at 320 the quotient is exactly 3.
    /// </summary>
    static GridLayoutGroup Grid(UIFixture ui, GridConstraint constraint, float width = 300, TextAnchor alignment = TextAnchor.UpperLeft, int count = 3)
    {
        var group = Group<GridLayoutGroup>(ui);
        ((Platform.Scenes.RectTransform)group.sceneObject.transform).sizeDelta = new(width, 200);
        group.cellSize = new(100, 50);
        group.spacing = new(10, 5);
        group.constraint = constraint;
        // The flexible grid is handed 2 as well, yet must place three across at width 320, so the
        // count must not limit it.
        group.constraintCount = constraint == GridConstraint.FixedRowCount ? 1 : 2;
        group.childAlignment = alignment;
        for (int i = 0; i < count; i++) Child(ui, group, $"G{i}");
        return group;
    }

    // A column expanding its children in a rect pulled 20 narrower than nothing, as a window smaller than the
    // insets around it leaves one.
    static VerticalLayoutGroup InvertedColumn(UIFixture ui)
    {
        var group = Column(ui, expandWidth: true, expandHeight: true);
        ((Platform.Scenes.RectTransform)group.sceneObject.transform).sizeDelta = new(-20, 200);
        return group;
    }

    /// <summary>
    /// The table is static and has no fixture of its own, so each entry holds a function that
    /// builds its group in the fixture of the running test. Expected places read x,y,width,height
    /// from the group's lower-left, in child order.
    /// </summary>
    public static TheoryData<string, Func<UIFixture, LayoutGroup>, string> Arrangements => new()
    {
        { "a column in a rect of negative width, its children as narrow as they may be", InvertedColumn, "10,112.5,0,77.5 | 10,10,0,97.5" },
        { "a column, top-left, at preferred sizes", ui => Column(ui), "10,150,100,40 | 10,85,100,60" },
        { "a column, centred both ways", ui => Column(ui, TextAnchor.MiddleCenter), "100,112.5,100,40 | 100,47.5,100,60" },
        { "a column expanding its children to share the room", ui => Column(ui, expandWidth: true, expandHeight: true), "10,112.5,280,77.5 | 10,10,280,97.5" },
        { "a column narrower than its children's minimum", OverfullColumn, "10,150,400,40 | 10,85,400,60" },
        { "a row placing children of their own size at the lower right of expanded cells", PlacingRow, "85,0,50,30 | 230,0,70,30" },
        { "a row too narrow for the preferred sizes", CrampedRow, "0,0,150,200 | 150,0,150,200" },
        { "a grid of two fixed columns", ui => Grid(ui, GridConstraint.FixedColumnCount), "0,150,100,50 | 110,150,100,50 | 0,95,100,50" },
        { "a grid of two columns, centred", ui => Grid(ui, GridConstraint.FixedColumnCount, alignment: TextAnchor.UpperCenter), "45,150,100,50 | 155,150,100,50 | 45,95,100,50" },
        { "a grid of one fixed row", ui => Grid(ui, GridConstraint.FixedRowCount), "0,150,100,50 | 110,150,100,50 | 220,150,100,50" },
        { "a flexible grid where two cells fit across", ui => Grid(ui, GridConstraint.Flexible), "0,150,100,50 | 110,150,100,50 | 0,95,100,50" },
        { "a flexible grid exactly three cells wide", ui => Grid(ui, GridConstraint.Flexible, width: 320), "0,150,100,50 | 110,150,100,50 | 220,150,100,50" },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void AGroupSizesAndPlacesItsChildrenByItsSettings(string arrangement, Func<UIFixture, LayoutGroup> arrange, string expected)
    {
        var group = arrange(_ui);

        _ui.Frame();

        Assert.True(expected == PlacedChildren(group), $"{arrangement}: {PlacedChildren(group)}");
    }

    // The rebuild lays rows and columns out from its kept tree; asked through its own methods, a group must place
    // its children just the same.
    [Theory]
    [MemberData(nameof(Arrangements))]
    public void AGroupAskedThroughItsOwnMethodsPlacesAsTheRebuildDoes(string arrangement, Func<UIFixture, LayoutGroup> arrange, string expected)
    {
        var group = arrange(_ui);
        _ui.Frame();
        // Moves the children off the places the frame gave them, so the comparison cannot pass on
        // leftovers.
        foreach (var child in group.sceneObject.children) ((Platform.Scenes.RectTransform)child.transform).anchoredPosition = new(3, 3);

        // Widths are gathered and set before heights, the order these methods are called in so
        // that the vertical pass can rely on final widths.
        group.CalculateLayoutInputHorizontal();
        group.SetLayoutHorizontal();
        group.CalculateLayoutInputVertical();
        group.SetLayoutVertical();

        Assert.True(expected == PlacedChildren(group), $"{arrangement}: {PlacedChildren(group)}");
    }

    [Fact]
    public void AGroupStretchedOverTheWindowIsLaidOutInTheWindowByTheFirstHitBeforeAnyDraw()
    {
        // Anchors at opposite corners with no size difference make the group fill its parent, here
        // the 540 × 960 canvas.
        var group = Column(_ui, expandWidth: true);
        var rect = (Platform.Scenes.RectTransform)group.sceneObject.transform;
        rect.anchorMin = System.Numerics.Vector2.Zero;
        rect.anchorMax = System.Numerics.Vector2.One;
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        // The hit needs a graphic to land on; the children carry layout elements alone.
        group.sceneObject.AddComponent<Image>();

        // A pointer module asks before the first frame is drawn; the root must take the window's size before the
        // layout runs, or the first layout is made in a root of no particular size.
        Assert.Equal("Group", UIFixture.HitAt(new(270, 480)));

        // The width is 540 - 20 = 520; from the top, 960 - 10 - 40 = 910 and 910 - 5 - 60 = 845.
        Assert.Equal("10,910,520,40 | 10,845,520,60", PlacedChildren(group));
    }

    [Fact]
    public void AChildIgnoringLayoutOrInactiveTakesNoPlaceAndStaysWhereItIs()
    {
        var group = Column(_ui);
        var ignored = Child(_ui, group, "Ignored", 20, 20);
        ignored.ignoreLayout = true;
        var hidden = Child(_ui, group, "Hidden", 20, 20);
        hidden.sceneObject.SetActive(false);
        // Placed first, the ignored child would push A and B down from 150 and 85 if it were
        // counted. The hidden one comes last, and would leave its 0,0 corner if it were laid out.
        ignored.sceneObject.SetSiblingIndex(0);

        _ui.Frame();

        Assert.Equal("0,0,20,20 | 10,150,100,40 | 10,85,100,60 | 0,0,20,20", PlacedChildren(group));
    }

    [Fact]
    public void APressInTheFrameAfterAChangeLandsWhereTheLayoutNowPutsTheChild()
    {
        var group = Group<VerticalLayoutGroup>(_ui);
        group.childForceExpandHeight = false;
        var button = _ui.Button("Row", group.sceneObject, new Rect(0, 0, 300, 40));
        button.sceneObject.AddComponent<LayoutElement>().preferredHeight = 40;
        _ui.Frame();
        Assert.Equal("0,160,300,40", Placed(button.sceneObject));

        // The top padding moves the button from 160–200 down to 60–100. The tap at 80 therefore
        // hits it under the new layout and would miss it under the old one.
        group.padding = new RectPadding(0, 0, 100, 0);
        _ui.Tap(new(150, 80));

        Assert.Equal(["Click Row"], Platform.Tests.Scenes.Journal.entries);
    }
}
