/*
 * Loads a map asset with elevation overrides and then builds its tiles from text rows, checking
 * that an override wins over the row's terrain and that duplicates are refused. The asset must be
 * loaded before Build, because overrides are applied during initialisation.
 */
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public class MapOverrideTests
{
    [Fact]
    public void An_override_fixes_the_terrain_of_its_tile()
    {
        using var world = new GameWorld();
        world.LoadAssets(("Map.json", """
            { "$type": "Velmora.World.Map", "$name": "Map",
              "_elevationOverrides": [ { "tileIndex": 1203, "elevation": "Mountain" }, { "tileIndex": 101, "elevation": "Water" } ] }
            """));
        var map = world.Get<Map>("Map");

        // Five rows of 14 make column 12, row 3 exist. Index 1203 is 12 × 100 + 3, and 101 is
        // column 1, row 1.
        TestMaps.Build(map, Enumerable.Repeat(new string('1', 14), 5).ToArray());

        Assert.Equal(TileType.Mountain, map.GetCell(12, 3).type);
        Assert.Equal(TileType.Water, map.GetCell(1, 1).type);
        Assert.Equal(TileType.Grass, map.GetCell(12, 2).type);
    }

    [Fact]
    public void Two_overrides_of_one_tile_stop_init_before_any_tile_is_built()
    {
        using var world = new GameWorld();
        world.LoadAssets(("Map.json", """
            { "$type": "Velmora.World.Map", "$name": "Map",
              "_elevationOverrides": [ { "tileIndex": 1, "elevation": 4 }, { "tileIndex": 1, "elevation": 2 } ] }
            """));
        var map = world.Get<Map>("Map");

        Assert.Throws<ArgumentException>(() => TestMaps.Build(map, "11", "11"));
        // The duplicate index leaves the map uninitialised after the exception.
        Assert.False(map.isInitialized);
    }
}
