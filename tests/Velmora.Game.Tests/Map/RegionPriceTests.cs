using Kestrune.Common.Economy;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

/// <summary>A region's tile price: base 10, +5 a level, levels counted from the town hall.</summary>
public sealed class RegionPriceTests : IDisposable
{
    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    RegionConfig Load(bool scaleWithTileCount)
    {
        _game.LoadAssets(
            ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
            ("Region.json", $$"""
                { "$type": "Velmora.World.RegionConfig", "$name": "Region", "RegionName": "Valley",
                  "_priceBase": { "_baseValue": { "_value": 10, "_type": { "$asset": "Coins" } }, "_scaleStep": 5, "_scalingType": 1 },
                  "_scaleWithTileCount": {{(scaleWithTileCount ? "true" : "false")}} }
                """));
        return _game.Get<RegionConfig>("Region");
    }

    [Theory]
    // tile column (3 is water), whether the town hall stands at column 0, whether explored tiles add, the price
    [InlineData(2, true, false, 15)]
    [InlineData(0, true, false, 10)] // the hall's own tile is level 1, not 0
    [InlineData(3, true, false, 35)] // water doubles the distance: level 6
    [InlineData(2, false, false, 10)] // no primary tile: distance 1
    [InlineData(3, false, false, 15)]
    [InlineData(2, true, true, 16)] // the hall's tile is explored
    [InlineData(2, false, true, 10)]
    public void The_price_rises_with_the_distance_from_the_town_hall(int column, bool hall, bool scaled, double price)
    {
        var config = Load(scaled);
        var map = TestMaps.Build("1110");
        var region = Assert.Single(map.regions);
        if (hall) map.SetTileState(map.GetCell(0, 0), TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");

        var result = config.GetPrice(region, map.GetCell(column, 0));

        Assert.Equal((price, "Coins"), ((double)result, result.type?.name));
    }
}
