using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using static Platform.Tests.UI.Layout.LayoutFixture;

namespace Platform.Tests.UI.Layout;

/// <summary>
/// A layout tree is gathered once and reused while no tree changes shape; every change of shape must still be laid
/// out exactly as a tree gathered afresh would be.
/// </summary>
public sealed class LayoutTreeReuseTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly VerticalLayoutGroup _column;
    readonly HorizontalLayoutGroup _row;
    readonly LayoutElement[] _items;

    // A column of three items of different heights and a row (itself an item of the column) of two.
    public LayoutTreeReuseTests()
    {
        _column = Group<VerticalLayoutGroup>(_ui, "Column");
        _column.childForceExpandHeight = false;
        _items =
        [
            Child(_ui, _column, "Short", preferredHeight: 20),
            Child(_ui, _column, "Middle", preferredHeight: 40),
            Child(_ui, _column, "Tall", preferredHeight: 60),
        ];
        _row = Group<HorizontalLayoutGroup>(_ui, "Row", _column.sceneObject);
        _row.childForceExpandWidth = false;
        Child(_ui, _row, "Left", preferredWidth: 30, preferredHeight: 10);
        Child(_ui, _row, "Right", preferredWidth: 70, preferredHeight: 10);
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string, Action<LayoutTreeReuseTests>> ShapeChanges => new()
    {
        { "an item set to ignore layout", t => t._items[0].ignoreLayout = true },
        { "an item's layout element disabled", t => t._items[1].enabled = false },
        { "a layout element added to a plain child", t => t._ui.Node("Plain", t._column.sceneObject, new Rect(0, 0, 10, 10)).AddComponent<LayoutElement>().preferredHeight = 33 },
        { "an item hidden", t => t._items[0].sceneObject.SetActive(false) },
        { "items reordered", t => t._items[2].sceneObject.SetAsFirstSibling() },
        { "an item moved into the row", t => t._items[1].sceneObject.SetParent(t._row.sceneObject, worldPositionStays: false) },
        { "an item destroyed", t => PlatformObject.Destroy(t._items[0].sceneObject) },
        { "the nested group disabled", t => t._row.enabled = false },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void AChangeOfShapeIsLaidOutAsAFreshTreeWouldBe(string change, Action<LayoutTreeReuseTests> apply)
    {
        var before = Placements();

        apply(this);
        _ui.Frame();
        _ui.Frame();
        var after = Placements();
        // Forget every gathered tree and lay the column out again from scratch.
        SceneObject.HierarchyChanged();
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)_column.sceneObject.transform);

        Assert.NotEqual(before, after);
        Assert.True(Placements() == after, $"After {change} the reused tree placed\n{after}\nwhere a fresh one places\n{Placements()}");
    }

    string Placements() => $"{PlacedChildren(_column)}\nrow: {PlacedChildren(_row)}";
}
