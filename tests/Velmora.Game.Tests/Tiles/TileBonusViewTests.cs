/*
 * Covers how a tile's view shows its bonus: a booster as a resource marker, a treasure chest or
 * supply box as an object requested from a spawner. The constructor loads the assets, spawns one
 * tile and lets the test answer both spawner events. Calls to OnTileStateChanged drive every case,
 * and a request is normally answered before that call returns. Setting _held delays the answer, so
 * a tile can change while its request is open.
 */
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Scenes;
using Platform.UI;
using Velmora.Core;
using Velmora.Economy;
using Velmora.UI;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

public sealed class TileBonusViewTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly SceneObject _tile;
    readonly TileBonusView _view;
    // Every object a spawner answered with, named after the spawner that made it.
    readonly List<SceneObject> _spawned = [];
    // While set, requests wait here instead of being answered at once.
    List<(Callback<SceneObject> answer, Vector3 at)>? _held;

    public TileBonusViewTests()
    {
        // The three boosters differ in what they need: Wood depends on no discovery, Gold depends
        // on Lore, which starts undiscovered, and BlankBoost names no resource.
        _world.Load(
            ("Lore.json", """{ "$type": "Velmora.Core.Discovery", "$name": "Lore", "_identifier": "99999999999999999999999999999931", "_boost": { "_maxLevel": 1 } }"""),
            ("WoodIcon.json", """{ "$type": "Platform.Rendering.Sprite", "$name": "WoodIcon" }"""),
            ("GoldIcon.json", """{ "$type": "Platform.Rendering.Sprite", "$name": "GoldIcon" }"""),
            ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood", "image": { "$asset": "WoodIcon" } }"""),
            ("Gold.json", """
                { "$type": "Velmora.Core.ResourceConfig", "$name": "Gold", "image": { "$asset": "GoldIcon" },
                  "_discoveryDependence": { "$asset": "Lore" } }
                """),
            ("WoodBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "WoodBoost", "_boostValue": 1.5, "_resource": { "$asset": "Wood" } }"""),
            ("GoldBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "GoldBoost", "_boostValue": 1.5, "_resource": { "$asset": "Gold" } }"""),
            ("BlankBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "BlankBoost", "_boostValue": 1.5 }"""));
        _tile = _world.Spawn("Tile");
        _view = _tile.GetComponent<TileView>()!.tileBonusView!;
        Answer("ChestSpawner", "Chest");
        Answer("SupplySpawner", "Box");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Plays the part of a spawner: makes an object at the requested position, or at the origin
    /// when none is given, and hands it back through the callback. With _held set it stores the
    /// callback and creates nothing, so _spawned stays unchanged.
    /// </summary>
    void Answer(string spawner, string made) =>
        _world.Get<SceneObjectSpawnerEvent>(spawner).RegisterListener((answer, position) =>
        {
            if (_held is not null)
            {
                _held.Add((answer, position ?? default));
                return;
            }
            var obj = new SceneObject(made);
            obj.transform.position = position ?? default;
            _spawned.Add(obj);
            answer(obj);
        });

    static TileBonus Reward(MapBonusType type) => new(type, new RewardPool { name = "Pool" });

    TileBonus Booster(string name) => new(MapBonusType.TileBooster, _world.Get<TileBooster>(name));

    SceneObject Child(string path) => _tile.Find(path)!;

    /// <summary>
    /// No tile, a tile with no bonus, and two tiles whose rewards no longer count because they are
    /// FREE or OCCUPIED.
    /// </summary>
    public static TheoryData<TileData?> TilesWithoutABonusToShow => new()
    {
        null,
        TileWorld.Tile(TileType.Grass, TileState.DISCOVERED),
        TileWorld.Tile(TileType.Grass, TileState.FREE, Reward(MapBonusType.TreasureChest)), // already the player's
        TileWorld.Tile(TileType.Grass, TileState.OCCUPIED, Reward(MapBonusType.ResourcesSupply)),
    };

    [Theory]
    [MemberData(nameof(TilesWithoutABonusToShow))]
    public void WithNothingToShowTheResourceIsHiddenAndNoObjectIsHeld(TileData? tile)
    {
        _view.OnTileStateChanged(tile);

        Assert.False(_view.isResourceBonusShown);
        Assert.Null(_view.bonusObject);
        Assert.Empty(_spawned);
    }

    [Theory]
    [InlineData("WoodBoost", false, true, "<sprite name=WoodIcon>")] // nothing to discover first
    [InlineData("GoldBoost", false, false, "<sprite name=GoldIcon>")]
    [InlineData("GoldBoost", true, true, "<sprite name=GoldIcon>")]
    [InlineData("BlankBoost", false, false, "")]
    public void ABoosterShowsItsResourceSpriteOnceDiscoveredAndTheUnknownMarkBefore(
        string booster, bool discoverLore, bool known, string text)
    {
        // The discovery comes before the refresh, so the view meets Lore already discovered when
        // it picks the mark.
        if (discoverLore) _world.Get<Discovery>("Lore").Discover();

        _view.OnTileStateChanged(TileWorld.Tile(TileType.Forest, TileState.DISCOVERED, Booster(booster)));

        Assert.True(_view.isResourceBonusShown);
        // Exactly one of the two marks is active. The sprite text is filled even while the unknown
        // mark shows, as in the undiscovered Gold case; without a resource the text is empty and
        // the unknown mark stays.
        Assert.Equal((known, !known), (Child("Bonus/Resource/Known").activeSelf, Child("Bonus/Resource/Unknown").activeSelf));
        Assert.Equal(text, Child("Bonus/Resource/Known").GetComponent<TextLabel>()!.text);
        Assert.Null(_view.bonusObject);
    }

    [Fact]
    public void LosingTheBoosterHidesTheResourceAgain()
    {
        var tile = TileWorld.Tile(TileType.Forest, TileState.DISCOVERED, Booster("WoodBoost"));
        _view.OnTileStateChanged(tile);

        // The same tile loses its bonus and is shown again, so the view has to undo the marker it
        // set, not merely start hidden.
        tile.SetTileBonus(null);
        _view.OnTileStateChanged(tile);

        Assert.False(_view.isResourceBonusShown);
        Assert.False(Child("Bonus/Resource/Known").activeSelf);
    }

    [Theory]
    [InlineData(MapBonusType.TreasureChest, "Chest")]
    [InlineData(MapBonusType.ResourcesSupply, "Box")]
    public void EachRewardAsksItsOwnSpawnerAndKeepsTheObjectUnderTheViewWhereItWasSpawned(MapBonusType type, string made)
    {
        // Away from the origin and turned, so a parenting that kept the local pose would move the object.
        _tile.transform.position = new Vector3(12f, 1f, -7f);
        _tile.transform.localEulerAngles = new Vector3(0f, 60f, 0f);
        // Taken before the request, since the object must end at this world position after it is
        // parented under the view.
        var viewPosition = _view.transform.position;

        _view.OnTileStateChanged(TileWorld.Tile(TileType.Grass, TileState.DISCOVERED, Reward(type)));

        var obj = Assert.Single(_spawned);
        Assert.Equal(made, obj.name);
        Assert.Same(obj, _view.bonusObject);
        Assert.Same(_view.sceneObject, obj.parent);
        Assert.True(Vector3.Distance(viewPosition, obj.transform.position) < 1e-4f, $"{obj.transform.position} moved from {viewPosition}");
        Assert.False(_view.isResourceBonusShown);
    }

    [Fact]
    public void AChestOutsideTheTerritoryIsSpawnedOnceAndPutAwayWhenTheTileJoins()
    {
        var tile = TileWorld.Tile(TileType.Grass, TileState.DISCOVERED, Reward(MapBonusType.TreasureChest));

        _view.OnTileStateChanged(tile);
        // The second refresh with the same bonus must keep the object it has; Single below fails
        // if another request was answered.
        _view.OnTileStateChanged(tile);
        var chest = Assert.Single(_spawned);
        Assert.Same(chest, _view.bonusObject);

        tile.SetState(TileState.FREE);
        _view.OnTileStateChanged(tile);

        Assert.False(chest.activeSelf);
        Assert.Null(_view.bonusObject);
    }

    [Fact]
    public void AMissingTileRemovesTheObjectAndALaterChestIsAskedForAgain()
    {
        var tile = TileWorld.Tile(TileType.Grass, TileState.DISCOVERED, Reward(MapBonusType.TreasureChest));
        _view.OnTileStateChanged(tile);
        var first = _view.bonusObject!;

        _view.OnTileStateChanged(null);
        Assert.False(first.activeSelf);
        Assert.Null(_view.bonusObject);

        _view.OnTileStateChanged(tile);
        // The null tile cleared the view's object, so the unchanged tile leads to a new request,
        // and the second object is adopted instead of the first being revived.
        Assert.Equal(2, _spawned.Count);
        Assert.Same(_spawned[1], _view.bonusObject);
    }

    [Fact]
    public void AnAnswerArrivingAfterTheTileJoinedIsPutAwayAndNotAdopted()
    {
        var tile = TileWorld.Tile(TileType.Grass, TileState.DISCOVERED, Reward(MapBonusType.TreasureChest));
        _held = [];
        // This request stays open in _held. The tile then becomes FREE and is shown again, so by
        // the time of the answer the view wants no chest.
        _view.OnTileStateChanged(tile);
        tile.SetState(TileState.FREE);
        _view.OnTileStateChanged(tile);

        var late = new SceneObject("Chest");
        // Single also shows that the refresh of the FREE tile sent no second request.
        var (answer, _) = Assert.Single(_held);
        answer(late);

        // The view deactivates the late object but does not take it over: it gets no parent and
        // bonusObject stays null.
        Assert.False(late.activeSelf);
        Assert.Null(late.parent);
        Assert.Null(_view.bonusObject);
    }
}
