/*
 * Counts how often each layout group is laid out, to show that a change rebuilds the tree it
 * belongs to and leaves the other alone. The constructor builds two trees and runs one frame, so
 * every test starts with each group laid out once; the tests then change something, run frames and
 * read the counters or the placed rects. Further tests cover a tree that throws during its rebuild
 * and a window that changes size.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using static Platform.Tests.UI.Layout.LayoutFixture;

namespace Platform.Tests.UI.Layout;

public sealed class LayoutRebuildTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly VerticalLayoutGroup _outer;
    readonly VerticalLayoutGroup _inner;
    readonly HorizontalLayoutGroup _row;
    readonly HorizontalLayoutGroup _apart;

    // Outer holds Inner and Row (one tree); Apart is a tree of its own. Row and Apart only place their children.
    public LayoutRebuildTests()
    {
        _outer = Group<VerticalLayoutGroup>(_ui, "Outer");
        _inner = Group<VerticalLayoutGroup>(_ui, "Inner", _outer.sceneObject);
        _row = Group<HorizontalLayoutGroup>(_ui, "Row", _outer.sceneObject);
        // Without size control a child's own rect feeds the row's layout, so resizing that child
        // by hand is a change the rebuild must notice.
        _row.childControlWidth = _row.childControlHeight = false;
        _apart = Group<HorizontalLayoutGroup>(_ui, "Apart");
        _apart.childControlWidth = _apart.childControlHeight = false;
        foreach (var group in new LayoutGroup[] { _inner, _row, _apart }) Child(_ui, group, "Item");
        // Spends the first layout here, giving the baseline of one that the theory subtracts.
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The order is Outer, Inner, Row, Apart, and the strings in Changes follow it.
    /// </summary>
    string Counts() => string.Join(" ", new LayoutGroup[] { _outer, _inner, _row, _apart }.Select(g => g.layoutCount));

    /// <summary>
    /// Numbers are layouts beyond the constructor's. A change in Inner or Row gives 1 1 1 0, since
    /// their tree is rebuilt whole from Outer. In the case that turns Outer off, the first spacing
    /// change costs all three one layout; Inner is then the root of its own tree, so the second
    /// costs Inner alone another, giving 1 2 1 0.
    /// </summary>
    public static TheoryData<string, Action<LayoutRebuildTests>, string> Changes => new()
    {
        { "nothing", _ => { }, "0 0 0 0" },
        { "a setting set to the value it has", t => t._inner.spacing = 0, "0 0 0 0" },
        { "an inner group's spacing", t => t._inner.spacing = 4, "1 1 1 0" },
        { "a placed child resized in a nested row", t => ((RectTransform)t._row.sceneObject.GetChild(0).transform).sizeDelta = new(60, 30), "1 1 1 0" },
        { "the separate tree's padding", t => t._apart.padding = new RectPadding(5, 0, 0, 0), "0 0 0 1" },
        { "a plain child added to the separate tree", t => t._ui.Node("New", t._apart.sceneObject, new Rect(0, 0, 20, 20)), "0 0 0 1" },
        { "a child hidden in the separate tree", t => t._apart.sceneObject.GetChild(0).SetActive(false), "0 0 0 1" },
        { "the separate tree's rect resized", t => ((RectTransform)t._apart.sceneObject.transform).sizeDelta = new(320, 200), "0 0 0 1" },
        { "an element's preferred size in the inner group", t => t._inner.sceneObject.GetChild(0).GetComponent<LayoutElement>()!.preferredHeight = 70, "1 1 1 0" },
        { "an inner group's spacing after the outer group is turned off", t => { t._inner.spacing = 2; t._ui.Frame(); t._outer.enabled = false; t._ui.Frame(); t._inner.spacing = 4; }, "1 2 1 0" },
        { "changes to both trees, several each", t => { t._inner.spacing = 1; t._row.spacing = 2; t._apart.spacing = 3; t._apart.spacing = 4; }, "1 1 1 1" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyTheTreesAChangeTouchesRebuildAndEachOnceAFrame(string change, Action<LayoutRebuildTests> apply, string rebuilt)
    {
        Assert.Equal("1 1 1 1", Counts());

        apply(this);
        _ui.Frame();
        // The second frame must add nothing; a group that stayed marked, or marked itself while
        // being laid out, would show here as an extra count.
        _ui.Frame();

        var after = string.Join(" ", Counts().Split(' ').Select(c => (int.Parse(c) - 1).ToString()));
        Assert.True(rebuilt == after, $"after {change}: {after}");
    }

    /// <summary>
    /// Throws in the first input pass, before any sizes of its tree are placed.
    /// </summary>
    sealed class FailingElement : Component, ILayoutElement
    {
        public void CalculateLayoutInputHorizontal() => throw new InvalidOperationException("Size unknown.");

        public void CalculateLayoutInputVertical() { }

        public LayoutSizes GetLayoutSizes(LayoutAxis axis) => default;
    }

    [Fact]
    public void ATreeWhoseRebuildThrowsIsLoggedAndTheOtherTreesStillLayOutAndDraw()
    {
        // Deeper than Outer, so it is rebuilt after the failing tree in the same flush.
        var holder = _ui.Node("Holder", null, GroupArea);
        // Under a plain holder Deep has no group above it, so it is the root of a separate tree.
        var deep = Group<HorizontalLayoutGroup>(_ui, "Deep", holder);
        deep.padding = new RectPadding(5, 0, 0, 0);
        deep.childControlWidth = deep.childControlHeight = false;
        var item = _ui.Image("Shown", deep.sceneObject, new Rect(0, 0, 50, 30));
        // Sits inside Inner, so the exception must be caught and reported for the tree's root,
        // Outer.
        _inner.sceneObject.GetChild(0).AddComponent<FailingElement>();
        // Marks the failing tree, so that it is part of the coming flush.
        _inner.spacing = 4;

        // Called directly, so an exception escaping the flush would fail the test here.
        LayoutRebuilder.current.Flush();
        // Left padding gives x 5, and the top edge gives y 200 - 30 = 170, so Deep was laid out
        // although the other tree failed.
        Assert.Equal("5,170,50,30", Placed(item.sceneObject));

        // Marks the failing tree again, so that a whole frame, drawing included, has to get past
        // the failure too.
        _inner.spacing = 6;
        _ui.Frame();

        Assert.Contains(_ui.recording.commands, c => c.kind == UIDrawCommandKind.Quad);
        // The tree can fail in both the flush and the frame; repeats are folded, leaving one pair
        // of context and message to compare.
        var logged = _ui.game.log.At(Platform.Core.LogLevel.Exception).Select(e => (e.contextName, e.message)).Distinct();
        Assert.Equal([("Outer", "Size unknown.")], logged);
    }

    // With no pointer reading the UI before it is drawn, the draw alone sizes the canvas and lays it out.
    [Fact]
    public void AGroupStretchedOverTheCanvasIsLaidOutForTheWindowInTheFrameTheWindowChanges()
    {
        SceneManager.FindObjectOfType<Platform.Input.PointerInputModule>()!.enabled = false;
        var stretched = Group<VerticalLayoutGroup>(_ui, "Stretched");
        var rect = (RectTransform)stretched.sceneObject.transform;
        // Moving the upper anchor to the far corner and clearing the size difference ties the
        // group's size to the canvas.
        rect.anchorMax = System.Numerics.Vector2.One;
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        var child = Child(_ui, stretched, "Wide");
        _ui.Frame();
        // The column widens its child to its full width, so the child's width shows which canvas
        // size the layout used.
        Assert.Equal(UIFixture.Width, Size(child).X);

        _ui.game.loop.screen.width = 600;
        // A single frame has to resize the canvas and then lay out; in the opposite order the
        // child would still have the old width.
        _ui.Frame();

        Assert.Equal(600f, Size(child).X);
    }
}
