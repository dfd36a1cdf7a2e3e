using Kestrune.Common.Economy;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

/// <summary>
/// A region's tile price on one row "0111111": water at column 0, land beyond, the town hall (when built) at column 3,
/// so columns 0 and 6 are both 3 steps away. Linear prices are 10 + 5 a level (5 + 5·level); exponential ones
/// 10 × 2 a level.
/// </summary>
public sealed class RegionPriceTests : IDisposable
{
    const string Row = "0111111";
    const int Hall = 3;

    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    RegionConfig Load(bool scaleWithTileCount, bool exponential)
    {
        var (step, scaling) = exponential ? (2, 0) : (5, 1);
        _game.LoadAssets(
            ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
            ("Region.json", $$"""
                { "$type": "Velmora.World.RegionConfig", "$name": "Region", "RegionName": "Valley",
                  "_priceBase": { "_baseValue": { "_value": 10, "_type": { "$asset": "Coins" } }, "_scaleStep": {{step}}, "_scalingType": {{scaling}} },
                  "_scaleWithTileCount": {{(scaleWithTileCount ? "true" : "false")}} }
                """));
        return _game.Get<RegionConfig>("Region");
    }

    /// <summary>The row's single region, with the hall built and then <paramref name="explored"/> tiles counted in all.</summary>
    static (Map map, Map.Region region) Region(bool hall, int explored)
    {
        var map = TestMaps.Build(Row);
        var region = Assert.Single(map.regions);
        if (hall) map.SetTileState(map.GetCell(Hall, 0), TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");
        // Columns 4, 5, 2, 1 join the territory next, none of them a tile the cases price.
        foreach (int column in new[] { 4, 5, 2, 1 })
        {
            if (region.stats.exploredTiles >= explored) break;
            map.SetTileState(map.GetCell(column, 0), TileState.FREE);
        }
        Assert.Equal(explored, region.stats.exploredTiles);
        return (map, region);
    }

    [Theory]
    // tile column (0 is water), hall built, tiles explored, explored tiles scale, exponential price, the price
    [InlineData(6, true, 1, false, false, 20)] // 3 steps: level 3
    [InlineData(Hall, true, 1, false, false, 10)] // the hall's own tile is level 1, not 0
    [InlineData(0, true, 1, false, false, 35)] // water doubles the distance: level 6
    [InlineData(6, false, 0, false, false, 10)] // no primary tile: distance 1
    [InlineData(0, false, 0, false, false, 15)] // no primary tile, water: level 2
    [InlineData(6, true, 4, true, false, 40)] // 3 + 4 explored = level 7
    [InlineData(6, true, 4, false, false, 20)] // unscaled, the explored tiles count for nothing
    [InlineData(0, true, 4, true, false, 55)] // water: 6 + 4 = level 10
    [InlineData(6, false, 0, true, false, 10)] // nothing explored yet: scaling adds no level
    [InlineData(6, false, 2, true, false, 20)] // no primary tile: 1 + 2 = level 3
    [InlineData(6, true, 4, true, true, 640)] // the explored tiles climb the scale: 10 × 2^6, not 10 × 2^2 + 4
    [InlineData(0, false, 0, false, true, 20)] // no primary tile, water: 10 × 2
    public void The_price_is_the_base_at_the_distance_level_raised_by_the_explored_tiles(
        int column, bool hall, int explored, bool scaled, bool exponential, double price)
    {
        var config = Load(scaled, exponential);
        var (map, region) = Region(hall, explored);

        var result = config.GetPrice(region, map.GetCell(column, 0));

        Assert.Equal((price, "Coins"), ((double)result, result.type?.name));
    }

    [Theory]
    // tile column, the price level with and without scaling, the time level: the explored count raises only the first
    [InlineData(6, 7, 3, 3)]
    [InlineData(0, 10, 6, 6)]
    public void Four_explored_tiles_raise_the_price_level_but_not_the_time_level(int column, int scaled, int unscaled, int time)
    {
        var (map, region) = Region(hall: true, explored: 4);
        var tile = map.GetCell(column, 0);

        Assert.Equal((scaled, unscaled, time),
            (TilePriceLevel.ForPrice(region, tile, true), TilePriceLevel.ForPrice(region, tile, false), TilePriceLevel.ByDistance(region, tile)));
    }
}
