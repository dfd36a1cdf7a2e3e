using Kestrune.Common;
using Platform.Scenes;
using Kestrune.Common.Economy;
using Velmora.Economy;
using Velmora.UI;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

public sealed class TileBonusViewTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly TileBonusView _view;
    readonly List<SceneObject> _chests = [];

    public TileBonusViewTests()
    {
        _world.Load();
        _view = _world.Spawn<TileView>("Tile").tileBonusView!;
        _world.Get<SceneObjectSpawnerEvent>("ChestSpawner").RegisterListener((callback, position) =>
        {
            var chest = new SceneObject("Chest");
            _chests.Add(chest);
            callback(chest);
        });
    }

    public void Dispose() => _world.Dispose();

    static TileBonus Chest() => new(MapBonusType.TreasureChest, new RewardPool { name = "Chest" });

    public static TheoryData<TileData?> TilesWithoutABonusToShow => new()
    {
        null,
        TileWorld.Tile(TileType.Grass, TileState.DISCOVERED),
        TileWorld.Tile(TileType.Grass, TileState.FREE, Chest()), // already the player's
    };

    [Theory]
    [MemberData(nameof(TilesWithoutABonusToShow))]
    public void WithNothingToShowTheLabelIsHiddenAndNoObjectIsHeld(TileData? tile)
    {
        _view.OnTileStateChanged(tile);

        Assert.False(_view.isLabelShown);
        Assert.Null(_view.bonusObject);
        Assert.Empty(_chests);
    }

    [Fact]
    public void ABoosterShowsItsTextOnTheLabel()
    {
        var bonus = new TileBonus(MapBonusType.TileBooster, new TileBooster { name = "WoodBoost" });
        _view.OnTileStateChanged(TileWorld.Tile(TileType.Forest, TileState.DISCOVERED, bonus));

        Assert.True(_view.isLabelShown);
        Assert.Equal(bonus.ToString(), _view.sceneObject.GetComponentInChildren<Platform.UI.TextLabel>()!.text);
        Assert.Null(_view.bonusObject);
    }

    [Fact]
    public void AChestOutsideTheTerritoryIsSpawnedOnceAndPutAwayWhenTheTileJoins()
    {
        var tile = TileWorld.Tile(TileType.Grass, TileState.DISCOVERED, Chest());

        _view.OnTileStateChanged(tile);
        _view.OnTileStateChanged(tile);
        var chest = Assert.Single(_chests);
        Assert.Same(chest, _view.bonusObject);

        tile.SetState(TileState.FREE);
        _view.OnTileStateChanged(tile);

        Assert.False(chest.activeSelf);
        Assert.Null(_view.bonusObject);
    }
}
