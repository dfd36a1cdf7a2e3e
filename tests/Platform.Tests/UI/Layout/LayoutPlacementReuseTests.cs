using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using static Platform.Tests.UI.Layout.LayoutFixture;

namespace Platform.Tests.UI.Layout;

/// <summary>
/// A kept layout tree skips placing a row or column that read the same settings and sizes as its last run, as long
/// as no rect has been written since a run that wrote none. Whatever was written or changed after that must still be
/// laid out, and drawn, exactly as a tree laid out afresh would be.
/// </summary>
public sealed class LayoutPlacementReuseTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A column of two items and a row of an image and an item.</summary>
    public sealed class Tree
    {
        public required VerticalLayoutGroup column;
        public required HorizontalLayoutGroup row;
        public required LayoutElement[] items;
        public required Image icon;
    }

    Tree Build()
    {
        var column = Group<VerticalLayoutGroup>(_ui, "Column");
        column.childForceExpandHeight = false;
        LayoutElement[] items = [Child(_ui, column, "Short", preferredHeight: 20), Child(_ui, column, "Tall", preferredHeight: 60)];
        var row = Group<HorizontalLayoutGroup>(_ui, "Row", column.sceneObject);
        row.childForceExpandWidth = false;
        var icon = _ui.Image("Icon", row.sceneObject, new Rect(0, 0, 10, 10));
        var size = icon.sceneObject.AddComponent<LayoutElement>();
        size.preferredWidth = 24;
        size.preferredHeight = 24;
        Child(_ui, row, "Right", preferredWidth: 70, preferredHeight: 10);
        return new Tree { column = column, row = row, items = items, icon = icon };
    }

    static RectTransform RectOf(Component component) => (RectTransform)component.sceneObject.transform;

    public static TheoryData<string, Action<Tree>> Writes => new()
    {
        { "an item moved by hand after its pose was read", t => { _ = RectOf(t.items[0]).localToWorldMatrix; RectOf(t.items[0]).localPosition += new Vector3(5, 5, 0); } },
        { "an item moved by hand while its pose was stale", t => RectOf(t.items[1]).localPosition += new Vector3(0, -7, 0) },
        { "the image moved twice by hand", t => { RectOf(t.icon).localPosition += Vector3.UnitX; RectOf(t.icon).localPosition += Vector3.UnitX; } },
        { "an item resized by hand", t => RectOf(t.items[0]).sizeDelta = new Vector2(12, 13) },
        { "the image's anchors moved", t => RectOf(t.icon).anchorMin = RectOf(t.icon).anchorMax = new Vector2(0.5f, 0.5f) },
        { "an item's pivot moved", t => RectOf(t.items[1]).pivot = new Vector2(0.25f, 0.75f) },
        { "the row's padding changed in place", t => t.row.padding.left = 7 },
        { "the column's spacing changed", t => t.column.spacing = 9 },
        { "an item asking for another height", t => t.items[0].preferredHeight = 25 },
        { "the column resized", t => RectOf(t.column).sizeDelta = new Vector2(260, 180) },
    };

    // Every group marked each frame, as a list that refreshes everything does: from the second such frame on, the
    // tree runs without writing a rect, and the third trusts what it placed.
    [Theory]
    [MemberData(nameof(Writes))]
    public void AWriteAfterACleanRunIsLaidOutAndDrawnAsAFreshTreeWouldBe(string write, Action<Tree> apply)
    {
        var kept = Build();
        for (int i = 0; i < 3; i++) MarkedFrame(kept);
        apply(kept);
        MarkedFrame(kept);
        var placed = Placements(kept);
        var drawn = Drawn();

        PlatformObject.DestroyImmediate(kept.column.sceneObject);
        var fresh = Build();
        apply(fresh);
        MarkedFrame(fresh);

        Assert.True(Placements(fresh) == placed, $"After {write} the kept tree placed\n{placed}\nwhere a fresh one places\n{Placements(fresh)}");
        Assert.Equal(Drawn(), drawn);
    }

    [Fact]
    public void AFrameThatMarksEverythingAndChangesNothingWritesNoRect()
    {
        var tree = Build();
        for (int i = 0; i < 3; i++) MarkedFrame(tree);
        long before = RectTransform.layoutVersion;

        MarkedFrame(tree);

        Assert.Equal(before, RectTransform.layoutVersion);
    }

    void MarkedFrame(Tree tree)
    {
        tree.column.SetDirty();
        tree.row.SetDirty();
        _ui.Frame();
    }

    static string Placements(Tree tree) => $"{PlacedChildren(tree.column)}\nrow: {PlacedChildren(tree.row)}";

    string Drawn() => string.Join(" | ", _ui.recording.commands.Select(c => $"{c.kind} {c.rect}"));
}
