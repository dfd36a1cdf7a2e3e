/*
 * Checks a list adapter with its layout, model and views in a headless scene built by ListScene,
 * then a bare adapter and a static list built by hand. Tests change the model or the adapter's
 * enabled state, run frames where the layout needs them, and read the content's position and the
 * views bound to rows. Entry ids start at 1000, so an id tells which entry a view shows apart from
 * its position. Expected positions follow from rows 80 high in a view of 800.
 */
using System.Numerics;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Lists;

/// <summary>
/// The adapter's part: the selected position shown on enable (at once when the layout is current, after the next
/// layout otherwise, never after a disable), the tutorial's anchor on a list position, and the static list.
/// </summary>
public sealed class RecyclerAdapterTests
{
    static readonly Vector2 View = new(400f, 800f);

    /// <summary>
    /// A cell width of 0 leaves the width to the columns, which here makes one column of rows 80
    /// high.
    /// </summary>
    static void Column(RecyclerLayout layout) => layout.cellSize = new Vector2(0f, 80f);

    [Fact]
    public void TheFirstShowScrollsToTheSelectedPositionOnceLaidOut()
    {
        // The constructor runs no frames here, so the selection is set before the first layout.
        using var list = new ListScene(200, View, Column, run: false);
        list.model.selected = 60;
        list.game.RunFrames(2);

        // Row top less half the view plus half a row centres the row: 4800 - 400 + 40 = 4440.
        Assert.Equal(60 * 80f - 400f + 40f, list.content.anchoredPosition.Y);
        Assert.NotNull(list.layout.GetItemAt(60));
    }

    [Fact]
    public void ReEnabledWithANewSelectionTheListIsThereThatFrame()
    {
        using var list = new ListScene(200, View, Column);
        list.adapter.enabled = false;
        list.model.selected = 120;

        list.adapter.enabled = true;

        // No frame runs after enabling: the position, 9600 - 360 = 9240, must be set within the
        // call.
        Assert.Equal(120 * 80f - 400f + 40f, list.content.anchoredPosition.Y);
        var item = list.layout.GetItemAt(120);
        Assert.NotNull(item);
        Assert.Equal(list.model.entries[120], item.id);
        Assert.True(item.sceneObject.activeSelf);
    }

    [Fact]
    public void ADisableDropsAScrollWaitingForTheLayout()
    {
        using var list = new ListScene(200, View, Column);
        list.adapter.enabled = false;
        list.model.entries.Add(5000);
        list.model.selected = 150;
        // The count changed, so the layout is not current: the scroll waits for it.
        list.adapter.enabled = true;
        Assert.Equal(0f, list.content.anchoredPosition.Y);

        list.adapter.enabled = false;
        list.game.RunFrames(2);

        // A clean layout shows that the awaited layout did run, yet the content stayed at 0.
        Assert.False(list.layout.layoutDirty);
        Assert.Equal(0f, list.content.anchoredPosition.Y);
    }

    [Fact]
    public void TheAnchorOfAPositionScrollsItIntoViewAndIsTheViewShowingIt()
    {
        using var list = new ListScene(200, View, Column);
        // Takes row 3 out of view, with the content at 4000 - 360 = 3640, so the anchor call has
        // to scroll back.
        list.layout.ScrollToPosition(50, smooth: false);
        var anchors = list.viewRect.sceneObject.AddComponent<ListElementAnchorProvider>();
        anchors.adapter = list.adapter;
        var views = list.content.sceneObject.childCount;
        Transform? anchor = null;

        anchors.ProvideAnchor(3, found => anchor = found);
        list.game.RunFrames(2);

        Assert.NotNull(anchor);
        var item = anchor.sceneObject.GetComponent<RecyclerItem>()!;
        Assert.Equal(3, item.index);
        Assert.Equal(list.model.entries[3], item.id);
        Assert.True(item.sceneObject.activeInHierarchy);
        Assert.Equal(-(3 * 80f + 40f), list.PlaceOf(item).Y);
        Assert.Equal(views, list.content.sceneObject.childCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(200)]
    public void AnAnchorOutsideTheDataIsLoggedAndNeverAnswered(int index)
    {
        using var list = new ListScene(200, View, Column);
        var anchors = list.viewRect.sceneObject.AddComponent<ListElementAnchorProvider>();
        anchors.adapter = list.adapter;
        bool answered = false;

        anchors.ProvideAnchor(index, _ => answered = true);
        list.game.RunFrames(3);

        Assert.False(answered);
        Assert.Contains(list.game.Logged(LogLevel.Error), e => e.message.Contains($"list position {index}", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAdapterWithoutLayoutModelOrTemplateSaysSo()
    {
        using var game = new GameFixture();
        // With three things missing, all three are reported as soon as the adapter is added,
        // without a frame.
        new SceneObject("Bare").AddComponent<RecyclerAdapter>();

        var errors = game.Logged(LogLevel.Error).Select(e => e.message).ToList();
        Assert.Contains("No RecyclerLayout attached to Bare", errors);
        Assert.Contains("No data model found", errors);
        Assert.Contains(errors, e => e.Contains("no item template", StringComparison.Ordinal));
    }

    [Fact]
    public void AStaticListFillsEveryElementAndReportsACountThatDisagrees()
    {
        using var game = new GameFixture();
        var node = new SceneObject("Static");
        node.SetActive(false);
        var model = node.AddComponent<ListModel>();
        model.Fill(2);
        var adapter = node.AddComponent<StaticListAdapter>();
        for (int i = 0; i < 3; i++) adapter.elements.Add(new SceneObject("Element" + i).AddComponent<RecyclerItem>());
        node.SetActive(true);

        Assert.Equal(3, model.created);
        Assert.Contains("Data count (2) and ui element count (3) don't match!", game.Logged(LogLevel.Error).Select(e => e.message));
        Assert.Equal([0, 1, 2], adapter.elements.Select(e => e.index));
        // The third element is bound despite the mismatch; index 2 is past the two entries, so the
        // model gives it id -1.
        Assert.Equal([1000, 1001, -1], adapter.elements.Select(e => e.id));

        model.entries.Add(7);
        // Calling the handle the model was given rebinds at once, without a frame; index 2 now has
        // the entry 7.
        model.update!();
        Assert.Equal(7, adapter.elements[2].id);
    }
}
