using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.UI.Text;
using Platform.UI;
using static Platform.Tests.UI.Layout.LayoutFixture;

namespace Platform.Tests.UI.Layout;

/// <summary>
/// A kept layout tree reads each child's sizes the short way its kind allows: a layout element's values as last read
/// while no element has changed, a label's preferred size straight from the label, an inner row's from what its own
/// pass set; and its vertical pass takes a row's settings from the horizontal one while no group's setting has
/// changed, reading only the padding again. Whatever changed between runs must be laid out as a fresh tree would be.
/// </summary>
public sealed class LayoutInputReuseTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly Font _font = new() { family = "Fixed" };

    public LayoutInputReuseTests() => FontLibrary.Register("Fixed", RichTextFixture.testFont);

    public void Dispose() => _ui.Dispose();

    /// <summary>A column of an item and a row, the row holding a sized icon and a label in the fixed-advance font.</summary>
    public sealed class Tree
    {
        public required VerticalLayoutGroup column;
        public required LayoutElement item;
        public required HorizontalLayoutGroup row;
        public required LayoutElement icon;
        public required TextLabel label;
    }

    Tree Build()
    {
        var column = Group<VerticalLayoutGroup>(_ui, "Column");
        column.childForceExpandHeight = false;
        var item = Child(_ui, column, "Item", preferredHeight: 20);
        var row = Group<HorizontalLayoutGroup>(_ui, "Row", column.sceneObject);
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var icon = Child(_ui, row, "Icon", preferredWidth: 24, preferredHeight: 24);
        var label = _ui.Node("Label", row.sceneObject, new Rect(0, 0, 10, 10)).AddComponent<TextLabel>();
        label.font = _font;
        label.fontSize = RichTextFixture.Size;
        label.text = "twelve chars";
        return new Tree { column = column, item = item, row = row, icon = icon, label = label };
    }

    public static TheoryData<string, Action<Tree>> Changes => new()
    {
        { "the icon's preferred width", t => t.icon.preferredWidth = 40 },
        { "the icon's preferred height", t => t.icon.preferredHeight = 50 },
        { "the icon's min width over its preferred", t => t.icon.minWidth = 90 },
        { "the item's flexible height", t => t.item.flexibleHeight = 1 },
        { "the item's preferred height changed and changed back", t => { t.item.preferredHeight = 70; t.item.preferredHeight = 20; } },
        { "the label's text, longer", t => t.label.SetText("twelve chars and more") },
        { "the label's font size set in place", t => t.label.fontSize = RichTextFixture.Size * 2 },
        { "the row's spacing", t => t.row.spacing = 11 },
        { "the row's top padding changed in place", t => t.row.padding.top = 9 },
        { "the row's padding replaced", t => t.row.padding = new RectPadding(3, 4, 5, 6) },
        { "the row expanding its children's widths", t => t.row.childForceExpandWidth = true },
        { "the row expanding its children's heights", t => t.row.childForceExpandHeight = true },
        { "the row's alignment", t => t.row.childAlignment = TextAnchor.LowerRight },
        { "the column's bottom padding changed in place", t => t.column.padding.bottom = 13 },
    };

    // Every group marked each frame: the later frames run the kept tree with everything it read already kept.
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeBetweenRunsIsLaidOutAsAFreshTreeWouldBe(string change, Action<Tree> apply)
    {
        var kept = Build();
        for (int i = 0; i < 3; i++) MarkedFrame(kept);
        apply(kept);
        MarkedFrame(kept);
        var placed = Placements(kept);

        PlatformObject.DestroyImmediate(kept.column.sceneObject);
        var fresh = Build();
        apply(fresh);
        MarkedFrame(fresh);

        Assert.True(Placements(fresh) == placed, $"After a change of {change} the kept tree placed\n{placed}\nwhere a fresh one places\n{Placements(fresh)}");
    }

    public static TheoryData<string, Action<Tree>> HeightChanges => new()
    {
        { "the row's top padding changed in place", t => t.row.padding.top = 9 },
        { "the row's padding replaced", t => t.row.padding = new RectPadding(0, 0, 7, 3) },
        { "the row expanding its children's heights", t => t.row.childForceExpandHeight = true },
        { "the column's spacing", t => t.column.spacing = 6 },
        { "the icon's preferred height", t => t.icon.preferredHeight = 50 },
    };

    // A controller of the tree changes what only heights depend on while the widths are placed, between the two
    // input passes: the vertical pass must read it as it is then, as a tree with it set from the start does.
    [Theory]
    [MemberData(nameof(HeightChanges))]
    public void AChangeMadeWhileTheWidthsArePlacedIsReadByTheVerticalPass(string change, Action<Tree> apply)
    {
        var kept = Build();
        var meddler = kept.column.sceneObject.AddComponent<Meddler>();
        for (int i = 0; i < 3; i++) MarkedFrame(kept);
        meddler.once = () => apply(kept);
        MarkedFrame(kept);
        Assert.Null(meddler.once);
        var placed = Placements(kept);

        PlatformObject.DestroyImmediate(kept.column.sceneObject);
        var fresh = Build();
        apply(fresh);
        MarkedFrame(fresh);

        Assert.True(Placements(fresh) == placed, $"After a change of {change} during the run the kept tree placed\n{placed}\nwhere a fresh one places\n{Placements(fresh)}");
    }

    /// <summary>Runs its action once, as the widths are placed.</summary>
    public sealed class Meddler : Component, ILayoutController
    {
        public Action? once;

        public void SetLayoutHorizontal()
        {
            var action = once;
            once = null;
            action?.Invoke();
        }

        public void SetLayoutVertical() { }
    }

    void MarkedFrame(Tree tree)
    {
        tree.column.SetDirty();
        tree.row.SetDirty();
        _ui.Frame();
    }

    static string Placements(Tree tree) =>
        $"{PlacedChildren(tree.column)}\nrow: {PlacedChildren(tree.row)}\ncolumn sizes {Sizes(tree.column)}, row sizes {Sizes(tree.row)}";

    static string Sizes(LayoutGroup group) => $"{group.GetLayoutSizes(LayoutAxis.Horizontal)} {group.GetLayoutSizes(LayoutAxis.Vertical)}";
}
