using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Buildings;

/// <summary>
/// A headless game with a bank of Wood and Coins, two currency channels and a map of one row of seven grass tiles
/// (tile x is x steps from tile 0). Buildings are placed as tile objects with a tile view, filled with the map and
/// the bank before they wake.
/// </summary>
internal sealed class BuildingWorld : IDisposable
{
    readonly GameWorld _world = new();

    public BuildingWorld()
    {
        _world.LoadAssets(
            ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood" }"""),
            ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
            ("Sunk.json", """{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "Sunk" }"""),
            ("Provided.json", """{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "Provided" }"""),
            ("Bank.json", """
                { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank",
                  "_initialDeposit": [ { "_value": 0, "_type": { "$asset": "Wood" } }, { "_value": 0, "_type": { "$asset": "Coins" } } ] }
                """));
        bank = _world.Get<Bank>("Bank");
        wood = _world.Get<ResourceConfig>("Wood");
        coins = _world.Get<ResourceConfig>("Coins");
        sunk = _world.Get<CurrencyEvent>("Sunk");
        provided = _world.Get<CurrencyEvent>("Provided");
        map = TestMaps.Build("1111111");
    }

    public Bank bank { get; }
    public ResourceConfig wood { get; }
    public ResourceConfig coins { get; }
    public CurrencyEvent sunk { get; }
    public CurrencyEvent provided { get; }
    public Map map { get; }

    public TileData Tile(int x) => map.GetCell(x, 0);

    /// <summary>Marks tile x as holding a warehouse in the given state (a plain warehouse name, not a town hall).</summary>
    public TileData MarkWarehouse(int x, TileState state = TileState.OCCUPIED)
    {
        var tile = Tile(x);
        map.SetTileState(tile, state, BuildingType.Warehouse, "Warehouse");
        return tile;
    }

    /// <summary>
    /// A <typeparamref name="T"/> on a new object with a tile view showing tile x, woken with the map, the bank and
    /// the given fields; it publishes on the next frame.
    /// </summary>
    public T Place<T>(int x, params (string field, object? value)[] fields) where T : MapObject
    {
        var obj = new SceneObject(typeof(T).Name + x);
        obj.SetActive(false);
        var view = obj.AddComponent<TileView>();
        var placed = obj.AddComponent<T>();
        placed.map = map;
        if (placed is ResourceBuilding building) building.bank = bank;
        MapViewScene.Fill(placed, fields);
        obj.SetActive(true);
        view.SetTileData(Tile(x));
        return placed;
    }

    public void RunFrames(int count) => _world.host.RunFrames(count);

    public void Dispose() => _world.Dispose();
}
