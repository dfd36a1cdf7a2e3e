using Kestrune.Common;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;
using Scaling = Kestrune.Common.ScalableAttribute<long>.ScalingType;

namespace Velmora.Game.Tests.Exploration;

public sealed class LandPriceTests
{
    // Row 0 first: land with a coast of water along row 0, all of it one region.
    static readonly string[] s_rows = ["1110000", "1111111", "1111111"];

    /// <summary>Price = the level (1 + (level − 1) × 1), time = 10 s a level, speed-up 10 a level capped at 25.</summary>
    static LandPriceDefinition Price(Map map, bool scale = true)
    {
        var price = new LandPriceDefinition();
        MapViewScene.Fill(price,
            ("_map", map),
            ("_priceBase", new ScalableCurrency(1, 1, ScalableAttribute<Kestrune.Common.Economy.currency>.ScalingType.Linear)),
            ("_scaleWithTileCount", scale),
            ("_explorationSpeedUpPrice", new ScalableCurrency(10, 10, ScalableAttribute<Kestrune.Common.Economy.currency>.ScalingType.Linear)),
            ("_speedUpPriceMaxCap", 25),
            ("_timeBase", new ScalableInteger(10, 10, Scaling.Linear)),
            ("_timeMaxCap", 1000));
        return price;
    }

    /// <summary>A town hall on (0, 1) and three more tiles of the region explored: four in all.</summary>
    static (Map map, TileData hall) WithFourExplored()
    {
        var map = TestMaps.Build(s_rows);
        var hall = map.GetCell(0, 1);
        map.SetTileState(hall, TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");
        foreach (var tile in new[] { map.GetCell(0, 0), map.GetCell(0, 2), map.GetCell(1, 1) }) map.SetTileState(tile, TileState.FREE);
        Assert.Equal(4, map.GetRegion(hall)!.stats.exploredTiles);
        return (map, hall);
    }

    [Theory]
    [InlineData(TileType.Grass, true, 7, 30)]   // level 3 + 4 explored; the time keeps level 3
    [InlineData(TileType.Grass, false, 3, 30)]
    [InlineData(TileType.Water, true, 10, 60)]  // water doubles the distance: 6 + 4, time level 6
    public void ATileThreeStepsFromTheTownHallIsPricedByItsLevels(TileType type, bool scale, int price, int seconds)
    {
        var (map, hall) = WithFourExplored();
        var tile = map.cells.First(t => t.DistanceTo(hall) == 3 && (t.type == TileType.Water) == (type == TileType.Water));

        var explored = Price(map, scale).GetPrice(tile);

        Assert.Equal(((double)price, TimeSpan.FromSeconds(seconds)), ((double)explored.price, explored.duration));
    }

    [Theory]
    [InlineData(TileType.Grass, 1)]
    [InlineData(TileType.Water, 2)]
    public void WithoutAPrimaryTileEveryTileIsPricedAtDistanceOne(TileType type, int level)
    {
        var map = TestMaps.Build(s_rows);
        var tile = map.cells.First(t => t.type == type);

        var explored = Price(map).GetPrice(tile);

        Assert.Equal(((double)level, TimeSpan.FromSeconds(10 * level)), ((double)explored.price, explored.duration));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(59, 10)]
    [InlineData(60, 20)]   // a whole minute left is the next level
    [InlineData(119, 20)]
    [InlineData(180, 25)]  // level 4 would be 40: the cap holds
    public void TheSpeedUpIsPricedByTheWholeMinutesLeftUpToTheCap(int secondsLeft, int expected)
    {
        var price = Price(TestMaps.Build(s_rows)).GetSpeedUpPrice(TimeSpan.FromSeconds(secondsLeft));

        Assert.Equal(expected, (double)price);
    }
}
