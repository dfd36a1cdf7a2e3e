/*
 * Pins down how a map notifies its listeners: the order of calls, nested changes, changes to the
 * listener list, exceptions and initialisation. Recorders share one log list, so the sequence
 * across several listeners can be compared directly. A recorder writes its line before running
 * onChanged, which is why its own entry precedes whatever the callback causes. Tile ids in the log
 * are column × 100 + row, so cell (1, 0) appears as 100.
 */
using Platform.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public class MapListenerTests
{
    [Fact]
    public void Listeners_are_called_in_registration_order_after_the_region_counts()
    {
        var map = TestMaps.Build("11");
        var log = new List<string>();
        var first = new TestMaps.Recorder("a", log);
        int exploredSeen = -1;
        // The count is read inside the callback, so 1 proves that the region was updated before
        // the first listener ran.
        first.onChanged = (tile, _, _) => exploredSeen = map.GetRegion(tile)!.stats.exploredTiles;
        map.RegisterMapListener(first);
        map.RegisterMapListener(new TestMaps.Recorder("b", log));
        map.RegisterMapListener(new TestMaps.Recorder("c", log));

        map.SetTileState(map.GetCell(1, 0), TileState.FREE);

        Assert.Equal(["a:100 DISCOVERABLE->FREE", "b:100 DISCOVERABLE->FREE", "c:100 DISCOVERABLE->FREE"], log);
        Assert.Equal(1, exploredSeen);
    }

    [Fact]
    public void A_listener_may_change_another_tile_inside_the_dispatch()
    {
        var map = TestMaps.Build("111");
        var log = new List<string>();
        var first = new TestMaps.Recorder("a", log);
        var neighbour = map.GetCell(1, 0);
        first.onChanged = (tile, _, state) =>
        {
            // The nested change sets DISCOVERED on the neighbour, so it cannot meet this condition
            // again and the recursion stops after one level.
            if (tile != neighbour && state == TileState.FREE) map.SetTileState(neighbour, TileState.DISCOVERED);
        };
        map.RegisterMapListener(first);
        map.RegisterMapListener(new TestMaps.Recorder("b", log));

        map.SetTileState(map.GetCell(0, 0), TileState.FREE);

        // The nested dispatch runs to its end before the outer one continues. Listener b therefore
        // hears about tile 100 before tile 0, although tile 0 changed first, so a listener cannot
        // rely on hearing changes in the order they began.
        Assert.Equal(["a:0 DISCOVERABLE->FREE", "a:100 DISCOVERABLE->DISCOVERED", "b:100 DISCOVERABLE->DISCOVERED", "b:0 DISCOVERABLE->FREE"], log);
    }

    [Fact]
    public void Changes_to_the_listeners_during_a_dispatch_take_effect_afterwards()
    {
        var map = TestMaps.Build("11");
        var log = new List<string>();
        var first = new TestMaps.Recorder("a", log);
        var second = new TestMaps.Recorder("b", log);
        var late = new TestMaps.Recorder("late", log);
        first.onChanged = (_, _, _) =>
        {
            // Both changes happen while tile 0 is being dispatched and b has not been reached yet.
            map.UnregisterMapListener(second);
            map.RegisterMapListener(late);
        };
        map.RegisterMapListener(first);
        map.RegisterMapListener(second);

        map.SetTileState(map.GetCell(0, 0), TileState.DISCOVERED);
        // Without this, the second state change would register the late listener once more.
        first.onChanged = null;
        map.SetTileState(map.GetCell(1, 0), TileState.DISCOVERED);

        // Removal and addition differ. Listener b is already skipped for tile 0, while the late
        // one hears nothing until the next change, tile 100.
        Assert.Equal(["a:0 DISCOVERABLE->DISCOVERED", "a:100 DISCOVERABLE->DISCOVERED", "late:100 DISCOVERABLE->DISCOVERED"], log);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_runs()
    {
        var map = TestMaps.Build("11");
        var log = new List<string>();
        var failing = new TestMaps.Recorder("a", log) { onChanged = (_, _, _) => throw new InvalidOperationException("broken view") };
        map.RegisterMapListener(failing);
        map.RegisterMapListener(new TestMaps.Recorder("b", log));
        var errors = new List<string>();
        void OnLogged(LogEntry entry)
        {
            // Filtering by level keeps ordinary log messages out of the comparison.
            if (entry.level == LogLevel.Exception) errors.Add(entry.message);
        }

        // The event is static, so the handler is removed in the finally block to keep it from
        // outliving the test.
        Log.messageLogged += OnLogged;
        try
        {
            map.SetTileState(map.GetCell(0, 0), TileState.DISCOVERED);
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Equal(["broken view"], errors);
        // The failing recorder still has its entry because it logs before it throws.
        Assert.Equal(["a:0 DISCOVERABLE->DISCOVERED", "b:0 DISCOVERABLE->DISCOVERED"], log);
    }

    [Fact]
    public void Init_tells_the_listeners_registered_before_it_only()
    {
        var map = new Map { name = "Map" };
        var log = new List<string>();
        // Registering has to come before Build, since Build initialises the map and the
        // notification is not replayed to later listeners. The 6 is the tile count, two rows of
        // three.
        map.RegisterMapListener(new TestMaps.Recorder("a", log));
        map.RegisterMapListener(new TestMaps.Recorder("b", log));
        TestMaps.Build(map, "111", "111");

        map.RegisterMapListener(new TestMaps.Recorder("late", log));

        Assert.Equal(["a:init 6", "b:init 6"], log);
    }
}
