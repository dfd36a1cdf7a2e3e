/*
 * Lays out a recycled list in scenes from ListScene and checks its grid, binding, scrolling and
 * release of surplus views. Tests change the content position, the view size or the model, call
 * the model's update handle where the data changed, and read the views back. ListScene.items gives
 * the content's children in child order, so comparing indices also checks the order of the views;
 * shown leaves out inactive ones. A view's place is the middle of its cell and Y falls down the
 * list, so row i sits at -(i * 80 + 40).
 */
using System.Numerics;
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Lists;

/// <summary>
/// The recycled list's grid, binding and scrolling over a real scroll view: the grid cases as one table, rotation
/// on scroll (views reused, never made), glides of moved entries, removal of surplus views, and the scroll targets.
/// </summary>
public sealed class RecyclerLayoutTests
{
    // Rows of 80 in a 400 × 800 view: rows 0..10 are visible at the top, 11 views.
    static readonly Vector2 View = new(400f, 800f);

    static void Column(RecyclerLayout layout) => layout.cellSize = new Vector2(0f, 80f);

    /// <summary>
    /// Columns of a fixed width go in while they fit: 3 * 120 + 2 * 20 fills 400. With a width of
    /// 0, two columns in 300 each give up the spacing of 10 and get (300 - 20) / 2 = 140, and the
    /// 20 left over becomes the gap. The length counts rows, the spacing between them and both
    /// margins: 10 entries in 3 columns make 4 rows, 4 * 80 + 3 * 10 + 2 * 5 = 360.
    /// </summary>
    public static IEnumerable<object[]> GridCases =>
    [
        // orientation, extent across, cell size, column count, column spacing, entries, row spacing, padding
        //   => columns, cell across, gap between cells, content length
        [RecyclerLayout.Orientation.Vertical, 400f, new Vector2(120f, 80f), 1, 20, 6, 0, Vector2.Zero, 3, 120f, 20f, 160f],
        [RecyclerLayout.Orientation.Vertical, 300f, new Vector2(0f, 80f), 2, 10, 4, 0, Vector2.Zero, 2, 140f, 20f, 160f],
        [RecyclerLayout.Orientation.Horizontal, 250f, new Vector2(80f, 100f), 1, 30, 4, 0, Vector2.Zero, 2, 100f, 50f, 160f],
        [RecyclerLayout.Orientation.Vertical, 300f, new Vector2(0f, 80f), 3, 0, 10, 10, new Vector2(0f, 5f), 3, 100f, 0f, 360f],
        // No entries: no rows, so no spacing either, only the margins.
        [RecyclerLayout.Orientation.Vertical, 300f, new Vector2(0f, 80f), 1, 0, 0, 10, new Vector2(0f, 5f), 1, 300f, 0f, 10f],
        // A column count below 1 counts as 1.
        [RecyclerLayout.Orientation.Vertical, 300f, new Vector2(0f, 80f), 0, 0, 2, 0, Vector2.Zero, 1, 300f, 0f, 160f],
    ];

    [Theory]
    [MemberData(nameof(GridCases))]
    public void TheGridFollowsTheCellSizeOrTheColumnCountAndSpreadsTheLeftoverBetweenColumns(
        RecyclerLayout.Orientation orientation, float across, Vector2 cell, int columnCount, int columnSpacing, int entries,
        int rowSpacing, Vector2 padding, int columns, float cellAcross, float gap, float length)
    {
        bool vertical = orientation == RecyclerLayout.Orientation.Vertical;
        using var list = new ListScene(entries, vertical ? new Vector2(across, 800f) : new Vector2(800f, across), layout =>
        {
            layout.orientation = orientation;
            layout.cellSize = cell;
            layout.columnCount = columnCount;
            layout.columnSpacing = columnSpacing;
            layout.rowSpacing = rowSpacing;
            layout.padding = padding;
        });
        if (!vertical)
        {
            // ListScene stretches the content across the width; a horizontal list needs it
            // stretched over the height at the left edge, leaving its width free to be the list's
            // length.
            list.content.anchorMin = Vector2.Zero;
            list.content.anchorMax = new Vector2(0f, 1f);
        }
        list.game.RunFrames(2);

        Assert.False(list.layout.layoutDirty);
        Assert.Equal(columns, list.layout.columns);
        Assert.Equal(cellAcross, vertical ? list.layout.cellWidth : list.layout.cellHeight);
        Assert.Equal(length, vertical ? list.content.rect.height : list.content.rect.width);
        Assert.Equal(entries, list.shown.Count());
        if (columns > 1)
        {
            var first = list.PlaceOf(list.Child(0));
            var second = list.PlaceOf(list.Child(1));
            // Horizontal lists place the cells across downwards, where Y falls, so the subtraction
            // is turned round. Two cells of 100 in 250 leave a gap of 50.
            Assert.Equal(gap, vertical ? second.X - first.X - cellAcross : first.Y - second.Y - cellAcross, 3);
        }
    }

    [Fact]
    public void AContentWithoutWidthLeavesTheLayoutDirtyUntilItGetsOneThenBindsTheRows()
    {
        // The content takes its width from the view, which is 0 here, so no cell width can be
        // worked out.
        using var list = new ListScene(30, new Vector2(0f, 800f), Column);
        list.game.RunFrames(3);

        Assert.True(list.layout.layoutDirty);
        Assert.Empty(list.items);

        // The content hears its own resize through the part the layout added to it, within the change.
        list.viewRect.sizeDelta = View;

        Assert.NotNull(list.content.sceneObject.GetComponent<RecyclerLayout.LayoutDimensionChangeDelegate>());
        Assert.False(list.layout.layoutDirty);
        Assert.Equal(Enumerable.Range(0, 11), list.shown.Select(item => item.index));
    }

    /// <summary>
    /// 1 and 3 keep some rows in view, 11 replaces the whole set, and 25 and 137 pass over more
    /// rows than there are views.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(25)]
    [InlineData(137)]
    public void AScrollRotatesTheViewsAndRebindsThemWithoutMakingAny(int rows)
    {
        using var list = new ListScene(200, View, Column);
        var firstView = list.Child(0);
        Assert.Equal(11, list.model.created);

        list.ScrollTo(rows * 80f);

        Assert.Equal(11, list.model.created);
        Assert.Equal(Enumerable.Range(rows, 11), list.items.Select(item => item.index));
        Assert.All(list.items, item => Assert.True(item.sceneObject.activeSelf));
        Assert.All(list.items, item => Assert.Equal(-(item.index * 80f + 40f), list.PlaceOf(item).Y));
        Assert.All(list.items, item => Assert.Equal(list.model.entries[item.index], item.id));
        // One row down, the view that left at the top is reused at the bottom, as the last child.
        if (rows == 1) Assert.Same(firstView, list.Child(10));

        list.ScrollTo(0f);

        Assert.Equal(11, list.model.created);
        Assert.Equal(Enumerable.Range(0, 11), list.items.Select(item => item.index));
        Assert.Same(firstView, list.Child(0));
    }

    [Fact]
    public void AnEntryMovedUpGlidesToItsCellWhileAViewGivenAnotherEntryJumps()
    {
        using var list = new ListScene(20, View, layout =>
        {
            Column(layout);
            layout.animatePositionChanges = true;
        });
        var moved = list.Child(5);
        var deleted = list.Child(4);
        float from = list.PlaceOf(moved).Y;

        // The model drops entry 4; its view goes to the end, so the views after it move up a position.
        list.model.entries.RemoveAt(4);
        deleted.OnItemDelete();
        list.model.update!();
        list.game.RunFrame();

        Assert.Equal(4, moved.index);
        float target = -(4 * 80f + 40f);
        // From -440 towards -360: after one frame it has not gone back and is still at least 1
        // short of its cell.
        Assert.InRange(list.PlaceOf(moved).Y, from, target - 1f);
        // The view of the removed entry shows another one now, so it has to be at -840 at once.
        Assert.Equal(10, deleted.index);
        Assert.Equal(-(10 * 80f + 40f), list.PlaceOf(deleted).Y);

        list.game.RunFrames(5);

        Assert.Equal(target, list.PlaceOf(moved).Y, 3);
    }

    /// <summary>
    /// Eight views lose five entries. Whether or not the model takes a view, it is no longer shown;
    /// only destroying reduces the children, from 8 to 3.
    /// </summary>
    [Theory]
    [InlineData(true, false, 8)]
    [InlineData(false, false, 8)]
    [InlineData(false, true, 3)]
    public void AFallingCountLetsGoOfTheViewsBeyondTheData(bool modelTakes, bool destroy, int childrenLeft)
    {
        using var list = new ListScene(8, View, Column);
        list.model.takesRemoved = modelTakes;
        list.adapter.destroyRemovedItems = destroy;

        list.model.entries.RemoveRange(3, 5);
        list.model.update!();
        list.game.RunFrame();

        Assert.Equal([7, 6, 5, 4, 3], list.model.removed);
        Assert.Equal(childrenLeft, list.content.sceneObject.childCount);
        Assert.Equal([0, 1, 2], list.shown.Select(item => item.index));

        // Views already let go of are not handed over again.
        list.model.update!();
        list.game.RunFrame();
        Assert.Equal(5, list.model.removed.Count);
    }

    [Fact]
    public void AnEmptiedListHasNoRowsAndLetsGoOfEveryView()
    {
        using var list = new ListScene(5, View, Column);
        list.adapter.destroyRemovedItems = true;

        list.model.entries.Clear();
        list.model.update!();
        list.game.RunFrame();

        Assert.Equal(0, list.layout.GetRowCount());
        Assert.Equal(-1, list.layout.GetFirstVisibleRow());
        Assert.Empty(list.items);
    }

    [Fact]
    public void ASmoothScrollMovesPartOfTheWayEachFrameAndStopsWithinFiveUnitsWithoutAJump()
    {
        using var list = new ListScene(200, View, Column);
        list.adapter.ScrollToItem(100);
        float target = list.layout.targetPosition.Y;
        Assert.Equal(100 * 80f - 400f + 40f, target);

        list.game.RunFrame();
        // One frame covers 18% of the way: 7640 * 0.18 = 1375.2.
        Assert.Equal(target * 0.18f, list.content.anchoredPosition.Y, 2);

        Assert.True(list.game.RunUntil(() => !list.layout.isSmoothScrolling, maxFrames: 100));
        float left = target - list.content.anchoredPosition.Y;
        // The lower bound above 0 shows that the content was not snapped onto the target at the
        // stop.
        Assert.InRange(left, 0.01f, RecyclerLayout.SMOOTHNESS_ACCURACY);
        // The rows followed the content through the scroll view's reports.
        Assert.Contains(list.shown, item => item.index == 100);

        list.adapter.ScrollToItem(0);
        // Centring row 0 would give -360; the target is held at 0, the top.
        Assert.Equal(0f, list.layout.targetPosition.Y);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void AListShorterThanItsViewAlwaysScrollsToTheTop(int position, bool smooth)
    {
        // Three rows take 240 of 800. Centring row 2 would give 160 - 400 + 40 = -200, and the
        // scroll view's movement is unrestricted, so the layout has to hold the content at 0.
        using var list = new ListScene(3, View, Column);

        list.layout.ScrollToPosition(position, smooth);
        list.game.RunFrames(3);

        Assert.Equal(0f, list.content.anchoredPosition.Y);
        if (smooth) Assert.Equal(0f, list.layout.targetPosition.Y);
    }
}
