/*
 * Tests how the map builder generates a map, founds the town hall on it and carries it through a
 * save. Without a save the first frame does the generating and founding; Restore, called before
 * that frame, rebuilds the terrain from the saved seed and replays the stored tiles, and the frame
 * then leaves the map alone. Persist writes the seed and the discovered tiles into a MapState,
 * which the tests pass on to a second scene or inspect. The last tests cover start-up that fails,
 * for want of a territory controller or through an unusable config.
 */
using Platform.Core;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Builders;

public sealed class DynamicMapTests
{
    /// <summary>
    /// The middle of the default map of 6 by 6 cells, 6 / 2 in both directions.
    /// </summary>
    static readonly (int x, int z) s_centre = (3, 3);

    [Fact]
    public void TheFirstFrameFoundsTheTownHallInTheCentreWithSixFreeNeighbours()
    {
        using var scene = new MapScene();
        int reports = 0;
        // The counter and the recorder are attached before the first frame, since the founding
        // happens in it and its changes would otherwise be missed.
        scene.dynamicMap.onStateChanged += _ => reports++;
        // Besides one line per tile change this also receives the map's own line ending in "init
        // 36", for its 36 cells, which the count at the end leaves out.
        var changes = new List<string>();
        scene.map.RegisterMapListener(new TestMaps.Recorder("map", changes));

        scene.game.host.RunFrame();

        var hall = scene.map.GetCell(s_centre.x, s_centre.z);
        Assert.Same(hall, scene.map.GetMapCenter());
        Assert.Equal((TileState.OCCUPIED, BuildingType.Warehouse, "Townhall"), (hall.state, hall.buildingType, hall.buildingName));
        Assert.Same(hall, scene.territory.townHallTile);
        Assert.Same(hall, scene.map.GetTownhallTile());
        var neighbours = hall.neighbors.OfType<TileData>().ToList();
        Assert.Equal(6, neighbours.Count);
        Assert.All(neighbours, tile => Assert.Equal(TileState.FREE, tile.state));
        // The ring around the founded tiles is discovered where it touches land, never owned.
        Assert.All(scene.map.cells.Where(tile => tile != hall && !neighbours.Contains(tile)),
            tile => Assert.True(tile.state <= TileState.DISCOVERED, $"{tile.id} is {tile.state}"));
        // The founding changes tile states only: the terrain is still what the generator gives for
        // size 6 and seed 0.
        Assert.Equal(MapScene.Terrain(6, 0), scene.MapTerrain());
        // Every tile change is reported, and the founding once more at its end.
        Assert.Equal(changes.Count(change => !change.EndsWith("init 36", StringComparison.Ordinal)) + 1, reports);
    }

    /// <summary>
    /// Copies plain values into a list because the scene is disposed on return, and so that two
    /// runs compare by content.
    /// </summary>
    static List<(TileType, TileState, string?)> PlayFirstFrame(int seed)
    {
        using var scene = new MapScene(size: 12, seed: seed);
        scene.game.host.RunFrame();
        return scene.map.cells.Select(tile => (tile.type, tile.state, tile.buildingName)).ToList();
    }

    [Fact]
    public void TheSameSeedGivesTheSameMapAndAnotherSeedAnotherOne()
    {
        var first = PlayFirstFrame(seed: 17);
        var again = PlayFirstFrame(seed: 17);
        var other = PlayFirstFrame(seed: 18);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(0, 9)] // a save without a seed lives on the config's map
    [InlineData(5, 5)]
    public void RestoreRegeneratesFromTheSavedSeedAndReplaysTheTiles(int savedSeed, int usedSeed)
    {
        using var scene = new MapScene(seed: 9);
        var state = new MapState { seed = savedSeed };
        // A tile id is one coordinate times 100 plus the other, here 102.
        int saved = 1 * 100 + 2;
        // GetState adds an entry for an id the state does not hold yet, so filling in the returned
        // entry is enough to save the tile.
        var entry = state.GetState(saved);
        (entry.tileState, entry.buildingType, entry.buildingName) = (TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter");

        // The persister restores before the builder's first frame, which then finds the map built.
        scene.dynamicMap.Restore(state);
        // Were the map not already built by Restore, this frame would found a town hall; the
        // checks below find none.
        scene.game.host.RunFrame();

        Assert.Equal(MapScene.Terrain(6, usedSeed), scene.MapTerrain());
        var tile = scene.map.GetCell(saved)!;
        Assert.Equal((TileState.OCCUPIED, "Woodcutter"), (tile.state, tile.buildingName));
        // Only the stored tile is raised. Replaying sets the saved states and does not discover
        // neighbours again.
        Assert.Single(scene.map.cells, t => t.state > TileState.DISCOVERABLE);
        Assert.Null(scene.territory.townHallTile);

        // The seed written is the one in use: a save with seed 0 on a config with seed 9 is
        // written back with 9, so it no longer depends on the config.
        var written = new MapState();
        scene.dynamicMap.Persist(written);
        Assert.Equal(usedSeed, written.seed);
        Assert.Equal(9, scene.config.seed); // the designer's config is left as it was
        Assert.Equal(TileState.OCCUPIED, written.GetState(saved).tileState);
    }

    [Fact]
    public void ARestoredMapCountsItsRegionsAsPlayDid()
    {
        var state = new MapState();
        // Declared outside the block because the first scene is gone when the restored one is
        // compared with it.
        List<(int, int, bool, int?)> played;
        using (var first = new MapScene(seed: 4))
        {
            first.game.host.RunFrame();
            // A land tile from the discovered ring is freed and built on, so the regions to
            // restore hold more than the founding made.
            var outer = first.map.cells.First(tile => tile.state == TileState.DISCOVERED && tile.type != TileType.Water);
            first.territory.SetTileFree(outer);
            first.map.SetTileState(outer, TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter");
            played = Counts(first.map);
            first.dynamicMap.Persist(state);
        }

        using var second = new MapScene(seed: 4);
        // No frame follows, so Restore itself must bring the region counts up to date.
        second.dynamicMap.Restore(state);

        Assert.Equal(played, Counts(second.map));
        // Guards against a comparison of trivial maps: the hall and its six neighbours make 7
        // explored tiles, and the freed one takes the hall's region above that.
        Assert.Contains(played, region => region.Item1 > 7 && region.Item3);
    }

    /// <summary>
    /// Tuples of plain values let two maps be compared by content; the primary tile is given by id,
    /// or null where a region has none.
    /// </summary>
    static List<(int explored, int occupied, bool warehouse, int? primary)> Counts(Map map) =>
        map.regions.Select(region => (region.stats.exploredTiles, region.stats.occupiedTiles, region.isWarehouseBuilt, region.GetPrimaryTile()?.id)).ToList();

    [Fact]
    public void PersistWritesTheSeedAndEveryDiscoveredTile()
    {
        using var scene = new MapScene(seed: 4);
        scene.game.host.RunFrame();
        var state = new MapState();

        scene.dynamicMap.Persist(state);

        Assert.Equal(4, state.seed);
        // Undiscovered tiles get no entry. The count is read before GetState below, which could
        // add one.
        Assert.Equal(scene.map.cells.Count(tile => tile.isDiscovered), state.Count);
        Assert.Equal("Townhall", state.GetState(scene.map.GetMapCenter().id).buildingName);
    }

    [Fact]
    public void ADisabledBuilderNoLongerReportsTileChanges()
    {
        using var scene = new MapScene();
        scene.game.host.RunFrame();
        // Counting starts after the founding, so the single report expected is the change made
        // while the builder is enabled; the one after disabling adds none.
        int reports = 0;
        scene.dynamicMap.onStateChanged += _ => reports++;
        var corner = scene.map.GetCell(0, 0);

        scene.map.SetTileState(corner, TileState.DISCOVERED);
        scene.dynamicMap.enabled = false;
        scene.map.SetTileState(corner, TileState.EXPLORING);

        Assert.Equal(1, reports);
    }

    [Fact]
    public void WithoutATerritoryControllerTheFoundingFailsLoudly()
    {
        using var scene = new MapScene(withTerritory: false);
        var errors = new List<string>();
        // Keeps errors only. The log event is static, so the handler is removed in the finally
        // block even if the frame throws.
        void OnLogged(LogEntry entry)
        {
            if (entry.level >= LogLevel.Error) errors.Add(entry.message);
        }

        Log.messageLogged += OnLogged;
        try
        {
            scene.game.host.RunFrame();
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Contains(errors, message => message.Contains("no TerritoryController", StringComparison.Ordinal));
        // The grid is built before the founding fails, so the map is initialised but each tile
        // stays at its starting state.
        Assert.True(scene.map.isInitialized);
        Assert.All(scene.map.cells, tile => Assert.Equal(TileState.DISCOVERABLE, tile.state));
    }

    // A config from content or a save that can't make a grid fails start-up once, by name, field and allowed range,
    // before any array is made of it; the generator's own refusal of a share it reaches counts the same.
    [Theory]
    [InlineData("sizeZ", "200", false, "sizeZ is 200, but a map has 1 to 100 rows")]
    [InlineData("sizeX", "-5", false, "sizeX is -5, but a map has 1 to 100 columns")]
    [InlineData("sizeX", "100000", true, "sizeX is 100000, but a map has 1 to 100 columns")]
    [InlineData("weights", "0,0,0,0,0", false, "weights sum to 0, but some terrain needs a share above 0")]
    [InlineData("weights", "0.5,-1,0.5", true, "weights/1 is -1, but a share is a number of 0 or more")]
    [InlineData("weights", "0.1,0,0,0,0.1", false, "Invalid weight value 0")]
    public void AConfigThatCannotBeGeneratedFailsStartUpOnceWithTheFieldAndWhy(string field, string value, bool restoredFirst, string reason)
    {
        // The config is changed before the scene loads, so the builder meets the bad value at its
        // first use. Sizes are parsed as whole numbers and weights as a comma-separated list.
        using var scene = new MapScene(beforeLoad: game =>
        {
            var config = game.Get<MapConfig>("MapConfig");
            if (field == "sizeX") config.sizeX = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else if (field == "sizeZ") config.sizeZ = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            else config.weights = [.. value.Split(',').Select(w => float.Parse(w, System.Globalization.CultureInfo.InvariantCulture))];
        });
        var errors = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level >= LogLevel.Error) errors.Add(entry.message);
        }

        Log.messageLogged += OnLogged;
        try
        {
            // With restoredFirst the failure arises in Restore and not in the first frame. The two
            // frames after it show that the builder does not try again and report a second time.
            if (restoredFirst) scene.dynamicMap.Restore(new MapState { seed = 3 });
            scene.game.host.RunFrames(2);
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        var expected = $"Map config MapConfig can't be generated: {reason}.";
        Assert.Equal(expected, Application.startupFailure);
        // Comparing the whole list proves that the message was logged exactly once and that no
        // other error followed from it.
        Assert.Equal([expected], errors);
        Assert.False(scene.map.isInitialized);
        Assert.Null(scene.territory.townHallTile);
    }
}
