/*
 * Exercises the round trip between a map and a MapState, the store of tile entries keyed by tile
 * id. Played builds a map with a known mix of tile states, Persist writes it out, and Restore
 * replays the entries onto a map built from the same rows. Replaying goes through the normal state
 * changes, so listeners and region statistics follow along. The tests cover a fresh map, the same
 * map, repeated writes and a map that was not initialised.
 */
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public class MapPersistenceTests
{
    /// <summary>
    /// The two water rows in the middle separate the land into two regions, so statistics are
    /// checked for more than one.
    /// </summary>
    static readonly string[] s_rows = ["1234", "0000", "0000", "5121"];

    /// <summary>
    /// Six tiles leave their starting state, four in the top row and two in the bottom one, which
    /// gives the six entries expected later.
    /// </summary>
    static Map Played()
    {
        var map = TestMaps.Build(s_rows);
        map.SetTileState(map.GetCell(0, 0), TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");
        map.SetTileState(map.GetCell(1, 0), TileState.CONSTRUCTION, BuildingType.Woodcutter, "Woodcutter");
        map.SetTileState(map.GetCell(2, 0), TileState.OCCUPIED, BuildingType.Stonecutter, "Quarry");
        map.SetTileState(map.GetCell(3, 0), TileState.DISCOVERED);
        map.SetTileState(map.GetCell(1, 3), TileState.EXPLORING);
        map.SetTileState(map.GetCell(2, 3), TileState.FREE);
        return map;
    }

    [Fact]
    public void Restore_on_a_fresh_map_reproduces_what_was_persisted()
    {
        var played = Played();
        var state = new MapState();
        played.Persist(state);

        var fresh = TestMaps.Build(s_rows);
        var log = new List<string>();
        fresh.RegisterMapListener(new TestMaps.Recorder("a", log));
        fresh.Restore(state);

        Assert.Equal(6, state.Count);
        Assert.Equal(
            played.cells.Select(tile => (tile.id, tile.state, tile.buildingType, tile.buildingName)),
            fresh.cells.Select(tile => (tile.id, tile.state, tile.buildingType, tile.buildingName)));
        Assert.Equal(
            played.regions.Select(region => region.stats),
            fresh.regions.Select(region => region.stats));
        Assert.Same(fresh.GetCell(0, 0), fresh.regions[0].GetPrimaryTile());
        // One notification for each restored entry.
        Assert.Equal(6, log.Count);
        // The hidden tiles were not written.
        Assert.False(state.ContainsKey(fresh.GetCell(0, 1).id));
    }

    [Fact]
    public void Restore_replayed_over_the_same_map_counts_nothing_twice()
    {
        var map = Played();
        var state = new MapState();
        map.Persist(state);
        // ToArray runs the query now; left lazy, it would read the statistics after the restore
        // and compare them with themselves.
        var before = map.regions.Select(region => region.stats).ToArray();

        map.Restore(state);

        Assert.Equal(before, map.regions.Select(region => region.stats));
        // The warehouse and the quarry count as occupied; the woodcutter under construction does
        // not.
        Assert.Equal(2, before[0].occupiedTiles);
    }

    [Fact]
    public void Persist_updates_entries_in_place_and_never_removes_them()
    {
        var map = Played();
        var state = new MapState();
        // Asking for an unknown id creates its entry, which is how an id outside the map gets into
        // the state.
        var stale = state.GetState(9999);
        stale.tileState = TileState.FREE;
        map.Persist(state);

        map.SetTileState(map.GetCell(1, 0), TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter");
        map.Persist(state);

        // Six tiles plus the stale entry. The second Persist changes the woodcutter's existing
        // entry instead of adding an eighth.
        Assert.Equal(7, state.Count);
        Assert.Equal(TileState.OCCUPIED, state.GetState(map.GetCell(1, 0).id).tileState);

        // The stale identifier is not on the map: a restore passes over it.
        var fresh = TestMaps.Build(s_rows);
        fresh.Restore(state);
        Assert.Equal(TileState.OCCUPIED, fresh.GetCell(1, 0).state);
    }

    [Fact]
    public void A_map_before_init_neither_writes_nor_reads()
    {
        var map = new Map { name = "Map" };
        var state = new MapState();
        // One entry exists beforehand, so the count would reveal both an addition and a removal.
        state.GetState(0).tileState = TileState.FREE;

        map.Persist(state);
        map.Restore(state);

        Assert.False(map.isInitialized);
        Assert.Equal(1, state.Count);
    }
}
