/*
 * Checks the life of a path request against a small graph: when it is computed, on which thread,
 * and when each callback fires. A test builds a world with zero threads (computed on the test
 * thread) or one worker, queues paths and work items, then moves things on with a frame, a drain
 * or a block. The immediate callback belongs to the computation and the completion callback to the
 * frame, so the tests tell "done" from "returned". Callbacks must be attached before anything can
 * compute the path.
 */
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Path = Platform.Pathfinding.Path;

namespace Platform.Tests.Pathfinding;

public sealed class RequestTests : IDisposable
{
    PathWorld? _world;

    /// <summary>
    /// Keeps the world in the field so that Dispose ends it even when an assertion throws. A second
    /// call overwrites the field, so the earlier world must be disposed by then.
    /// </summary>
    PathWorld World(int threadCount) => _world = new PathWorld(threadCount);

    public void Dispose() => _world?.Dispose();

    /// <summary>What each callback saw: its name, whether it ran on the main thread, the path's state then, the frame.</summary>
    sealed class CallbackLog
    {
        /// <summary>
        /// Guarded by a lock on itself, since a worker may add an entry while the test thread
        /// reads.
        /// </summary>
        readonly List<string> _entries = [];

        public IReadOnlyList<string> entries
        {
            get
            {
                // Hands out a copy, so an assertion enumerates a list that later callbacks can't
                // change.
                lock (_entries) return _entries.ToArray();
            }
        }

        public void Watch(Path path)
        {
            // Taken when watching starts, so a callback on a worker is still compared with this
            // loop's main thread. A world must exist by then.
            var main = GameLoop.current!.mainThread;
            path.immediateCallback = p => Add($"immediate main={main.isMainThread} done={p.IsDone()} length={p.GetTotalLength()}");
            path.callback = p => Add($"completion main={main.isMainThread} state={p.pipelineState} frame={Time.frameCount}");
        }

        void Add(string entry)
        {
            lock (_entries) _entries.Add(entry);
        }
    }

    [Fact]
    public void WithoutThreadsARequestIsComputedAtTheFrameStepAndHandedBackAtItsEnd()
    {
        // With no worker nothing computes before the frame, so attaching the log after the request
        // is still in time.
        var world = World(threadCount: 0);
        var line = world.Line(3);
        var log = new CallbackLog();
        var path = world.Request(line[0], line[2]);
        log.Watch(path);

        Assert.Equal(PathState.Queued, path.pipelineState);
        Assert.False(path.IsDone());
        Assert.Empty(log.entries);

        world.game.RunFrame();

        // The nodes stand at x = 0, 1 and 2, hence length 2. The path isn't done yet inside its
        // immediate callback; it becomes so afterwards.
        Assert.Equal(["immediate main=True done=False length=2", "completion main=True state=Returned frame=1"], log.entries);
        Assert.Equal(PathState.Returned, path.pipelineState);
    }

    [Fact]
    public void AWorkerComputesOffTheMainThreadAndTheCompletionWaitsForTheNextFrame()
    {
        var world = World(threadCount: 1);
        var line = world.Line(3);
        var log = new CallbackLog();
        var path = new Path(line[0].position.ToWorld(), line[2].position.ToWorld());
        // Attached before the start, because the worker may compute the path as soon as it is
        // queued.
        log.Watch(path);
        world.pathfinder.StartPath(path);

        world.Drain();

        Assert.True(path.IsDone());
        // Draining finishes the computation but runs no completion callback; the path sits in the
        // return queue until a frame hands it back.
        Assert.Equal(PathState.ReturnQueue, path.pipelineState);
        Assert.Equal(["immediate main=False done=False length=2"], log.entries);

        world.game.RunFrame();

        Assert.Equal("completion main=True state=Returned frame=1", log.entries[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ARequestQueuedAfterAWorkItemSeesItsChange(int threadCount)
    {
        var world = World(threadCount);
        var line = world.Line(3);
        // The middle node is the only way through, so the route exists only if the work item runs
        // before the request is computed.
        line[1].walkable = false;
        world.pathfinder.AddWorkItem(context =>
        {
            line[1].walkable = true;
            context.SetGraphDirty(world.graph);
        });

        var path = world.Request(line[0], line[2]);
        world.Drain();

        Assert.False(path.error, path.errorLog);
        Assert.Equal(line, path.path!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BlockingOnAQueuedPathRunsEarlierWorkItemsAndFinishesIt(int threadCount)
    {
        var world = World(threadCount);
        var line = world.Line(3);
        // Were the work item skipped, the blocked end would snap to the middle node and give a
        // route of two nodes, so the count of 3 below proves that it ran.
        line[2].walkable = false;
        world.pathfinder.AddWorkItem(_ => line[2].walkable = true);
        var log = new CallbackLog();
        var path = new Path(line[0].position.ToWorld(), line[2].position.ToWorld());
        log.Watch(path);
        world.pathfinder.StartPath(path);

        world.pathfinder.BlockUntilCalculated(path);

        Assert.True(path.IsDone());
        Assert.False(path.error, path.errorLog);
        Assert.Equal(3, path.path!.Count);
        Assert.StartsWith("immediate", Assert.Single(log.entries));
        // Done at once; the hand-back still waits for the frame.
        world.game.RunFrame();
        Assert.Equal(PathState.Returned, path.pipelineState);
    }

    [Fact]
    public void MisusedRequestsThrow()
    {
        var world = World(threadCount: 0);
        var line = world.Line(2);
        var path = new Path(line[0].position.ToWorld(), line[1].position.ToWorld());

        // A path that was never started can't be waited for, and one already queued can't be
        // started again.
        Assert.Throws<InvalidOperationException>(() => world.pathfinder.BlockUntilCalculated(path));
        world.pathfinder.StartPath(path);
        Assert.Throws<InvalidOperationException>(() => world.pathfinder.StartPath(path));
    }

    [Fact]
    public void RequestsAreComputedFirstInFirstOut()
    {
        // One worker computes one path at a time, so the order of the immediate callbacks is the
        // order of computation.
        var world = World(threadCount: 1);
        var line = world.Line(4);
        var order = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // A for loop's variable is shared by all its lambdas, so each callback needs its own
            // copy.
            int id = i;
            var path = new Path(line[0].position.ToWorld(), line[1 + i % 3].position.ToWorld())
            {
                immediateCallback = _ =>
                {
                    lock (order) order.Add(id);
                },
            };
            world.pathfinder.StartPath(path);
        }

        world.Drain();

        Assert.Equal([0, 1, 2, 3, 4, 5], order);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndThePathStillCompletes()
    {
        var world = World(threadCount: 0);
        var line = world.Line(2);
        var path = new Path(line[0].position.ToWorld(), line[1].position.ToWorld())
        {
            immediateCallback = _ => throw new InvalidOperationException("immediate broke"),
        };
        world.pathfinder.StartPath(path);
        world.pathfinder.AddWorkItem(_ => throw new InvalidOperationException("work item broke"));

        // One frame runs both throwing delegates. Each exception ends up in the log instead of
        // escaping the frame, and the path is still handed back.
        world.game.RunFrame();

        Assert.Equal(PathState.Returned, path.pipelineState);
        var logged = world.game.log.At(LogLevel.Exception).Select(e => e.message).ToArray();
        Assert.Contains("immediate broke", logged);
        Assert.Contains("work item broke", logged);
    }

    [Fact]
    public void OnlyTheEnabledPathfinderOfTheRunningLoopIsActive()
    {
        var world = World(threadCount: 1);
        Assert.Same(world.pathfinder, Pathfinder.active);
        var line = world.Line(2);

        world.pathfinder.enabled = false;
        Assert.Null(Pathfinder.active);
        // Disabled, it keeps no workers: the request waits until drained on this thread.
        var path = world.Request(line[0], line[1]);
        world.game.RunFrames(3);
        Assert.Equal(PathState.Queued, path.pipelineState);
        world.Drain();
        Assert.True(path.IsDone());

        world.pathfinder.enabled = true;
        // Disposed here because the field is about to be overwritten; ending the world also clears
        // the active pathfinder.
        world.Dispose();
        Assert.Null(Pathfinder.active);

        _world = new PathWorld();
        // The pathfinder enabled last becomes the active one, and destroying it gives the role
        // back to the one before.
        var newer = new SceneObject("Newer").AddComponent<Pathfinder>();
        Assert.Same(newer, Pathfinder.active);
        PlatformObject.DestroyImmediate(newer);
        Assert.Same(_world.pathfinder, Pathfinder.active);
    }
}
