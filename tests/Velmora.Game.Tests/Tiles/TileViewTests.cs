/*
 * Tests how a TileView reacts to tile data, clicks, selection and content models, using a headless
 * TileWorld and the "Tile" template. xUnit builds a new instance for each test case, so the world,
 * the view and the _calls list are never shared between cases. Listeners append to _calls as they
 * fire, and comparing that list checks both which events ran and in what order. Most tests hook
 * their listeners first, then call SetTileData or raise an input event.
 */
using Platform.Core;
using Platform.Events;
using Platform.Input;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

public sealed class TileViewTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly TileView _view;
    readonly List<string> _calls = [];

    public TileViewTests()
    {
        // Load comes before Spawn because the template refers to the click channel and both
        // spawners as assets.
        _world.Load();
        _view = _world.Spawn<TileView>("Tile");
    }

    public void Dispose() => _world.Dispose();

    SceneObject Child(string name) => _view.sceneObject.Find(name)!;

    [Theory]
    [InlineData(TileState.FREE, "FREE:True OCCUPIED:False")]
    [InlineData(TileState.OCCUPIED, "FREE:False OCCUPIED:True")]
    [InlineData(TileState.DISCOVERED, "FREE:False OCCUPIED:False")]
    public void EveryStateEventIsToldWhetherTheNewStateIsItsOwn(TileState state, string expected)
    {
        // The template defines entries for FREE and OCCUPIED only, so a DISCOVERED tile makes both
        // listeners record False.
        foreach (var entry in _view.stateEvents)
            entry.trigger.AddListener(flag => _calls.Add($"{entry.tileState}:{flag}"));

        _view.SetTileData(TileWorld.Tile(TileType.Grass, state));

        Assert.Equal(expected, string.Join(" ", _calls));
    }

    [Theory]
    [InlineData(TileType.Mountain, TileState.FREE, false, false)]
    [InlineData(TileType.Grass, TileState.FREE, true, false)]
    [InlineData(TileType.Grass, TileState.DISCOVERED, false, true)]
    [InlineData(TileType.Grass, TileState.OCCUPIED, false, false)]
    public void IndicatorsShowFreeLandButMountainsAndDiscoveredTiles(TileType type, TileState state, bool free, bool discovered)
    {
        _view.SetTileData(TileWorld.Tile(type, state));

        Assert.Equal((free, discovered), (Child("Free").activeSelf, Child("Discovered").activeSelf));
    }

    [Fact]
    public void WithoutTileDataTheViewStartsWithBothIndicatorsHidden()
    {
        // No tile data is set. The indicators are active when spawned, so it is the view's own
        // start during this frame that hides them.
        _world.game.host.RunFrame();

        Assert.Equal((false, false), (Child("Free").activeSelf, Child("Discovered").activeSelf));
    }

    [Fact]
    public void AFailingStateTriggerEndsTheWalkAndSkipsTheIndicators()
    {
        // The FREE entry is first in the template, so its exception leaves SetTileData before the
        // OCCUPIED entry is told anything.
        _view.stateEvents[0].trigger.AddListener(_ => throw new InvalidOperationException("boom"));
        _view.stateEvents[1].trigger.AddListener(_ => _calls.Add("second"));

        Assert.Throws<InvalidOperationException>(() => _view.SetTileData(TileWorld.Tile(TileType.Grass, TileState.FREE)));

        Assert.Empty(_calls);
        Assert.True(Child("Free").activeSelf); // as it was made, not refreshed to the FREE tile it now shows
        // This is the telling check: a refresh for FREE grass would have hidden Discovered, while
        // Free would be active either way.
        Assert.True(Child("Discovered").activeSelf);
    }

    [Fact]
    public void AClickRaisesTheTileEventThenOnClick()
    {
        var tile = TileWorld.Tile(TileType.Grass, TileState.FREE);
        _view.SetTileData(tile);
        _world.Get<TileEvent>("TileClicked").RegisterListener(clicked => _calls.Add($"tile event {clicked.id}"));
        _view.onClick.AddListener(() => _calls.Add("onClick"));
        var parentClicks = 0;
        _view.onClickDelegate += _ => parentClicks++;

        _view.PerformClick(new PointerEventData(null));

        Assert.Equal([$"tile event {tile.id}", "onClick"], _calls);
        Assert.Equal(1, parentClicks); // handled here, so the click was not passed up
    }

    [Fact]
    public void RemovingASelectTriggerAddedForTwoStatesRemovesBoth()
    {
        var twice = new SceneEvent();
        var once = new SceneEvent();
        twice.AddListener(() => _calls.Add("twice"));
        once.AddListener(() => _calls.Add("once"));
        _view.AddSelectTrigger(TileState.FREE, twice);
        _view.AddSelectTrigger(TileState.DISCOVERED, twice);
        _view.AddSelectTrigger(TileState.FREE, once);

        // Removal goes by trigger, not by state: both entries of twice go and the FREE entry of
        // once stays.
        _view.RemoveSelectTrigger(twice);
        var tile = TileWorld.Tile(TileType.Grass, TileState.FREE);
        _view.SetTileData(tile);
        _view.OnSelect(new BaseEventData(null));
        // The state changes on the tile itself, without a new SetTileData, so OnSelect has to use
        // the tile's current state. Had the DISCOVERED entry survived, "twice" would be logged
        // here.
        tile.SetState(TileState.DISCOVERED);
        _view.OnSelect(new BaseEventData(null));

        Assert.Equal(["once"], _calls);
        Assert.Single(_view.selectionEvents);
    }

    [Fact]
    public void SelectionFiresTheTriggersOfTheTilesStateInOrder()
    {
        foreach (var (state, label) in new[] { (TileState.FREE, "a"), (TileState.OCCUPIED, "b"), (TileState.FREE, "c") })
        {
            var trigger = new SceneEvent();
            trigger.AddListener(() => _calls.Add(label));
            _view.AddSelectTrigger(state, trigger);
        }

        _view.SetTileData(TileWorld.Tile(TileType.Grass, TileState.FREE));
        // This selection arrives through the event system and logs a and c. The direct OnSelect
        // below adds nothing, because the FREE triggers are gone by then.
        ExecuteEvents.ExecuteHierarchy(_view.sceneObject, new BaseEventData(null), ExecuteEvents.selectHandler);
        _view.RemoveAllTriggers(TileState.FREE);
        _view.OnSelect(new BaseEventData(null));

        Assert.Equal(["a", "c"], _calls);
    }

    [Fact]
    public void ANewContentModelReplacesTheOldUnderTheContentParent()
    {
        var first = new SceneObject("Hut");
        var second = new SceneObject("Hall");

        _view.SetTileContentModel(first);
        var old = _view.tileContent;
        _view.SetTileContentModel(second);
        // The old model is checked only after a frame has run, which lets its removal take effect.
        _world.game.host.RunFrame();

        Assert.False(old.IsAlive());
        // The "(Clone)" suffix shows that the view holds an instantiated copy, not the object
        // passed in.
        Assert.Equal("Hall(Clone)", _view.tileContent!.name);
        Assert.Same(Child("Content"), _view.tileContent.parent);
    }
}
