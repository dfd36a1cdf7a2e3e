/*
 * Exercises the navigation graph's cache of paths between tile pairs: what is stored, when a
 * length becomes readable, and which entries survive a map change. GetPath hands out a pair's
 * entry with its path and length, and GetPathLength is polled until it stops returning null. With
 * no worker thread, nothing is computed until Step or BlockUntilCalculated runs, so the place of
 * those calls decides what each test sees. The two worker tests use Drain instead, to wait for the
 * background computation.
 */
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

public sealed class PathCacheTests
{
    /// <summary>
    /// Four tiles wide and three deep. Rows are listed from z = 0 upward and characters from x = 0,
    /// so Tile(1, 0) is the second character of the first string.
    /// </summary>
    static readonly string[] s_grass = ["1111", "1111", "1111"];

    // A row of Grass whose middle stays unexplored until a test opens it; the south row is water.
    static readonly string[] s_gap = ["000", "111"];

    /// <summary>
    /// The cache key is ordered: a to b and b to a hold separate paths.
    /// </summary>
    [Fact]
    public void APairIsOneEntryEachWay()
    {
        using var world = new NavigationWorld().Build(s_grass);
        var a = world.Tile(0, 1);
        var b = world.Tile(2, 1);

        // Only queues the request. The path object is created now and filled in by the step, which
        // is why the same instance comes back afterwards.
        var first = world.graph.GetPath(a, b);
        world.Step();
        var again = world.graph.GetPath(a, b);
        var back = world.graph.GetPath(b, a);

        Assert.Same(first.path, again.path);
        // Neighbouring tiles in a row lie four links apart, so two tiles over is 8 * 0.57735,
        // about 4.62.
        Assert.Equal(8 * NavigationWorld.Link, again.length, 0.02f);
        Assert.NotSame(first.path, back.path);
        // The reverse pair was first requested after the step, so its path is still waiting and
        // its length still reads 0.
        Assert.Equal(0f, back.length);
    }

    [Fact]
    public void ANewPairYieldsEmptyValuesThenOneLengthAndACachedPairItsLengthAtOnce()
    {
        using var world = new NavigationWorld().Build(s_grass);
        var a = world.Tile(0, 1);
        var b = world.Tile(1, 1);

        // The first question creates the request and each null lets Drive run one frame, so at
        // least one empty answer is certain for a new pair.
        var (fresh, empties) = world.Drive(poll => world.graph.GetPathLength(a, b, poll));
        var (cached, none) = world.Drive(poll => world.graph.GetPathLength(a, b, poll));

        Assert.True(empties >= 1);
        Assert.Equal(4 * NavigationWorld.Link, fresh!.Value, 0.02f);
        // Comparing the tuples checks both that the length is unchanged and that no empty answer
        // came before it.
        Assert.Equal((fresh, 0), (cached, none));
    }

    [Fact]
    public void AskingForTheLengthAllocatesNothingOnceThePairIsCached()
    {
        using var world = new NavigationWorld().Build(s_grass);
        var (a, b) = (world.Tile(0, 1), world.Tile(2, 1));
        world.Drive(poll => world.graph.GetPathLength(a, b, poll));
        var (c, d) = (world.Tile(1, 1), world.Tile(2, 1));
        // Creates the second pair's entry before the measurement, since a first request may
        // allocate. No frame runs after this, so the pair is still waiting when it is asked again
        // below.
        world.graph.GetPathLength(c, d, 0);

        // The counter covers this thread alone, so allocations by tests running in parallel don't
        // disturb it. Nothing but the two calls may stand between the readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var known = world.graph.GetPathLength(a, b, 0);
        var waiting = world.graph.GetPathLength(c, d, 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The first two values prove that both branches were measured, an answered pair and a
        // waiting one.
        Assert.Equal((true, false, 0L), (known.HasValue, waiting.HasValue, allocated));
    }

    [Fact]
    public void AWorkerComputesUnderTheLockAndTheLengthIsStoredBeforeThePathIsDone()
    {
        using var world = new NavigationWorld(threadCount: 1).Build(s_grass);
        // Runs the tile changes queued by Build first, so that they can't drop entries while the
        // worker is filling them.
        world.Step();
        // Every ordered pair of the 12 tiles, 144 in all, including each tile with itself.
        var pairs = world.map.cells.SelectMany(a => world.map.cells.Select(b => (a, b))).ToList();

        // ToList forces all requests to be made here, before Drain, instead of lazily while the
        // results are being compared.
        var requested = pairs.Select(p => world.graph.GetPath(p.a, p.b).path!).ToList();
        world.pathfinder.Drain();

        for (int i = 0; i < pairs.Count; i++)
        {
            // No frame has run since Drain, so a matching length here must have been stored by the
            // computation itself and not by a callback at the frame step.
            var entry = world.graph.GetPath(pairs[i].a, pairs[i].b);
            Assert.Same(requested[i], entry.path);
            Assert.True(entry.path!.IsDone());
            Assert.Equal(entry.path.GetTotalLength(), entry.length);
        }
        // The sequence reads the computed entry at once.
        var (length, empties) = world.Drive(poll => world.graph.GetPathLength(pairs[5].a, pairs[5].b, poll));
        Assert.Equal((requested[5].GetTotalLength(), 0), (length!.Value, empties));
    }

    [Fact]
    public void AWorkerPathArrivesThroughTheLengthQuestions()
    {
        using var world = new NavigationWorld(threadCount: 1).Build(s_grass);
        world.Step();
        var (from, to) = (world.Tile(0, 1), world.Tile(3, 1));

        // The first question only starts the request, so its answer is not looked at.
        world.graph.GetPathLength(from, to, 0);
        world.pathfinder.Drain();
        float? length = null;
        // A drained path is done, so the next question answers whatever the hand-back frame has done.
        for (int poll = 1; poll < 3 && length is null; poll++) length = world.graph.GetPathLength(from, to, poll);

        // Three tiles over at four links each: 12 * 0.57735, about 6.93.
        Assert.Equal(12 * NavigationWorld.Link, length!.Value, 0.03f);
        Assert.Equal(length, world.graph.GetPathLength(from, to, 3));
    }

    /// <summary>Opens the gap at (1, 1): with it explored the north row is one walk.</summary>
    static void OpenGap(NavigationWorld world) => world.map.SetTileState(world.Tile(1, 1), TileState.EXPLORING);

    /// <summary>
    /// Explores only the two ends of the north row, leaving (1, 1) closed, so no route joins them.
    /// The step applies those changes before the test makes its first request. The caller disposes
    /// the world.
    /// </summary>
    static NavigationWorld GapWorld()
    {
        var world = new NavigationWorld().Build(s_gap, explore: false);
        world.map.SetTileState(world.Tile(0, 1), TileState.EXPLORING);
        world.map.SetTileState(world.Tile(2, 1), TileState.EXPLORING);
        world.Step();
        return world;
    }

    [Fact]
    public void AFailedEntryIsAskedAgainOnceWalkabilityGrows()
    {
        using var world = GapWorld();
        var a = world.Tile(0, 1);
        var b = world.Tile(2, 1);
        int poll = 0;
        // The failure is computed in the first step and the later questions must go on answering
        // null. The poll number keeps rising through both loops, as it would for one continuous
        // caller.
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(world.graph.GetPathLength(a, b, poll++));
            world.Step();
        }
        // A failed entry stays cached: had it been asked again meanwhile, GetPath would return a
        // fresh path without an error yet.
        var failed = world.graph.GetPath(a, b).path!;
        Assert.True(failed.error);

        // Only queues the tile change. The step after it makes the graph walkable there and drops
        // the failed entry.
        OpenGap(world);
        world.Step();
        float? length = null;
        for (int i = 0; i < 5 && length is null; i++)
        {
            length = world.graph.GetPathLength(a, b, poll++);
            world.Step();
        }

        Assert.NotSame(failed, world.graph.GetPath(a, b).path);
        Assert.Equal(8 * NavigationWorld.Link, length!.Value, 0.02f);
    }

    [Fact]
    public void AFailedEntryComputedJustBeforeTheTileChangeRunsIsDroppedToo()
    {
        using var world = GapWorld();
        var a = world.Tile(0, 1);
        var b = world.Tile(2, 1);
        // Left waiting on purpose, so that it can be computed between the tile change being queued
        // and being run.
        var failed = world.graph.GetPath(a, b).path!;

        OpenGap(world);
        // Computed at once, before the queued tile change has run.
        world.pathfinder.BlockUntilCalculated(failed);
        // Confirms the setup: the path was computed on the old graph, where the gap was still
        // closed.
        Assert.True(failed.error);
        world.Step();

        var again = world.graph.GetPath(a, b).path!;
        Assert.NotSame(failed, again);
        // The replacement is computed in this step, on the graph with the gap open, and so finds a
        // route.
        world.Step();
        Assert.False(again.error);
    }

    [Fact]
    public void AFoundEntryStaysWhenWalkabilityGrows()
    {
        using var world = GapWorld();
        var a = world.Tile(0, 1);
        // A tile to itself has a route even while the gap is closed, which gives a successful
        // entry in the same world.
        var found = world.graph.GetPath(a, a).path!;
        world.Step();

        OpenGap(world);
        world.Step();

        // More walkable ground drops failed entries only. A found path still leads where it did,
        // so it is kept.
        Assert.Same(found, world.graph.GetPath(a, a).path);
    }

    [Fact]
    public void AnEntryAcrossANodeThatClosedIsDropped()
    {
        using var world = new NavigationWorld().Build(["1411", "1111", "1111"]);
        var a = world.Tile(0, 1);
        var b = world.Tile(2, 1);
        // Runs between two tiles east of the mountain and serves as the control: closing the
        // mountain's nodes must not drop it.
        var kept = world.graph.GetPath(b, world.Tile(3, 1)).path!;
        var crossing = world.graph.GetPath(a, b).path!;
        world.Step();
        // The path runs along the Mountain's northern edges. A Mountain ignores a move back to hidden, so its
        // nodes keep the links cleared here, and the change still reaches the graph, which closes them.
        var mountain = world.Tile(1, 0);
        // Checks the setup, because the test would prove nothing if the route avoided the
        // mountain's nodes.
        Assert.Contains(crossing.path!, node => mountain.nodes.Any(n => world.NodeAt(n.position) == node));
        foreach (var node in mountain.nodes)
            foreach (var connection in node.connections) connection.walkable = false;
        world.map.SetTileState(mountain, TileState.DISCOVERABLE);
        world.Step();

        var replaced = world.graph.GetPath(a, b).path!;
        Assert.NotSame(crossing, replaced);
        // Dropping is selective: the entry that doesn't cross a closed node keeps its path object.
        Assert.Same(kept, world.graph.GetPath(b, world.Tile(3, 1)).path);
        world.Step();
        Assert.True(replaced.IsDone());
        // The empty list stands in when no route is left and the path holds no nodes. If a detour
        // exists, it may not use a closed node.
        Assert.DoesNotContain(replaced.path ?? [], node => !node.walkable);
    }

    [Fact]
    public void ACallbackForAnEntryThatWasReplacedIsIgnored()
    {
        using var world = new NavigationWorld().Build(s_grass);
        var a = world.Tile(0, 1);
        var b = world.Tile(2, 1);
        var stale = world.graph.GetPath(a, b).path!;

        // Building the map again empties the cache while the first request still waits.
        world.Build(s_grass);
        var current = world.graph.GetPath(a, b).path!;
        // The new request is finished first, so the old one's callback comes last.
        world.pathfinder.BlockUntilCalculated(current);
        world.Step();

        var entry = world.graph.GetPath(a, b);
        Assert.True(stale.IsDone());
        Assert.Same(current, entry.path);
        // Had the late callback been accepted, the entry would no longer match the current
        // request's path and length.
        Assert.Equal(current.GetTotalLength(), entry.length);
    }
}
