using Platform.Core;
using Platform.Scenes;

namespace Platform.Pathfinding;

/// <summary>
/// The active path-finding object of the scene: holds the graphs, computes path requests first in, first out on
/// worker threads (or, with no threads, on the main thread at its frame step), and runs graph work items on the main
/// thread while no path is being computed.
/// </summary>
/// <remarks>
/// One lock guards the request queue, the work-item queue and the count of searches in progress. A search counts
/// from its start until its immediate callback has run and it is published as done, so when work items run every
/// request is either still queued (and will see their changes) or done with its callbacks' results in place.
/// Requests and work items share one sequence: a request is taken only while no work item queued before it waits.
/// </remarks>
public sealed class Pathfinder : Component, IWorkItemContext
{
    static readonly SendOrPostCallback s_return = static state => ((Path)state!).Return();
    // Enabled instances in enable order; the newest answers as the active one.
    static readonly PerLoop<List<Pathfinder>> s_enabled = new(() => []);

    [ThreadStatic] static Path? t_computing;

    /// <summary>Worker threads; 0 computes on the main thread at the frame step.</summary>
    public int threadCount = 1;

    readonly object _lock = new();
    readonly LinkedList<Path> _queue = new();
    readonly Queue<(Action<IWorkItemContext> work, long sequence)> _workItems = new();
    volatile PointGraph[] _graphs = [];
    MainThreadContext _mainThread = null!;
    long _sequence;
    int _searching;
    bool _pausing;
    bool _runningWorkItems;
    bool _stopWorkers;
    Thread[] _workers = [];
    // Rented paths handed back and released, for the next renter; guarded by itself, not by the queue's lock.
    readonly Stack<Path> _pathPool = new();

    /// <summary>How long disabling waits for a worker to end its search before giving up on it.</summary>
    static readonly TimeSpan s_workerStopTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The enabled path-finding object, or null.</summary>
    public static Pathfinder? active
    {
        get
        {
            if (s_enabled.valueOrDefault is not { } enabled) return null;
            for (int i = enabled.Count - 1; i >= 0; i--)
                if (enabled[i].isActiveAndEnabled) return enabled[i];
            return null;
        }
    }

    public IReadOnlyList<PointGraph> graphs => _graphs;

    protected override void Awake() => _mainThread = GameLoop.Require().mainThread;

    protected override void OnEnable()
    {
        var enabled = s_enabled.value;
        enabled.Remove(this);
        enabled.Add(this);
    }

    protected override void OnDisable()
    {
        s_enabled.value.Remove(this);
        StopWorkers();
    }

    protected override void OnDestroy() => StopWorkers();

    /// <summary>The frame step: work items first, then (with no threads) the requests queued so far.</summary>
    protected override void Update()
    {
        EnsureWorkers();
        RunWorkItems();
        if (threadCount > 0) return;

        int pending;
        lock (_lock) pending = _queue.Count;
        // Only those queued before the step: one whose callback queues another must not hold the frame.
        for (int i = 0; i < pending && TryTakeHead(ignorePause: true, out var path); i++)
            Compute(path);
    }

    public PointGraph AddPointGraph()
    {
        var graph = new PointGraph();
        _graphs = [.. _graphs, graph];
        return graph;
    }

    /// <summary>Scans a graph (a point graph holds what was added to it, so this refreshes its areas).</summary>
    public void Scan(PointGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (Array.IndexOf(_graphs, graph) < 0)
            throw new ArgumentException("Can't scan a graph this pathfinder does not hold.", nameof(graph));
        graph.MarkAreasDirty();
        graph.Refresh();
    }

    void IWorkItemContext.SetGraphDirty(PointGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        graph.MarkAreasDirty();
    }

    /// <summary>Queues a graph work item; it runs at the frame step or at <see cref="FlushWorkItems"/>, never during a search.</summary>
    public void AddWorkItem(Action<IWorkItemContext> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock)
        {
            _workItems.Enqueue((work, ++_sequence));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Runs every queued work item now (waiting for a search in progress to end first).</summary>
    public void FlushWorkItems()
    {
        RequireMainThread(nameof(FlushWorkItems));
        RunWorkItems();
    }

    /// <summary>Both nodes walkable and in the same connected area.</summary>
    public bool IsPathPossible(PointNode? a, PointNode? b)
    {
        if (a is null || b is null || !ReferenceEquals(a.graph, b.graph)) return false;
        var topology = a.graph.Refresh();
        if (a.index >= topology.nodeCount || b.index >= topology.nodeCount) return false;
        int area = topology.area[a.index];
        return area != 0 && area == topology.area[b.index];
    }

    /// <summary>Queues the request behind earlier ones (and behind work items queued before it).</summary>
    public void StartPath(Path path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_lock)
        {
            if (path.pipelineState != PathState.Created)
                throw new InvalidOperationException($"Can't start {path}: it was started before.");
            path.owner = this;
            path.sequence = ++_sequence;
            path.SetState(PathState.Queued);
            var entry = path.queueNode;
            _queue.AddLast(entry);
            path.queueEntry = entry;
            Monitor.PulseAll(_lock);
        }
        if (_mainThread.isMainThread) EnsureWorkers();
    }

    /// <summary>
    /// A path from the pool (a new one when it is empty), claimed by <paramref name="renter"/>. Once it has been
    /// handed back and every claim is released it returns to the pool, so a query repeated after warm-up allocates
    /// nothing; anything that keeps it past its release would see the next request's results.
    /// </summary>
    public Path RentPath(System.Numerics.Vector3 startPoint, System.Numerics.Vector3 endPoint, object renter)
    {
        ArgumentNullException.ThrowIfNull(renter);
        Path? path;
        lock (_pathPool) _pathPool.TryPop(out path);
        path ??= new Path(this);
        path.Rent(startPoint, endPoint, renter);
        return path;
    }

    internal void GiveBack(Path path)
    {
        lock (_pathPool) _pathPool.Push(path);
    }

    /// <summary>
    /// Computes the path at once on the calling thread when no worker holds it, else waits for the worker; never
    /// waits on the main thread.
    /// </summary>
    public void BlockUntilCalculated(Path path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.IsDone()) return;
        if (path.pipelineState == PathState.Created)
            throw new InvalidOperationException($"Can't wait for {path}: it was never started.");
        if (path.owner is { } owner && !ReferenceEquals(owner, this))
        {
            owner.BlockUntilCalculated(path);
            return;
        }
        if (ReferenceEquals(t_computing, path))
            throw new InvalidOperationException($"Can't wait for {path} from inside its own callback.");

        bool main = _mainThread.isMainThread;
        while (true)
        {
            bool flushFirst = false;
            lock (_lock)
            {
                if (path.IsDone()) return;
                if (path.queueEntry is null)
                {
                    // A worker holds it; it needs nothing from this thread to finish.
                    Monitor.Wait(_lock);
                    continue;
                }
                bool insideWorkItem = main && _runningWorkItems;
                if (!insideWorkItem && WaitsForWorkItem(path))
                {
                    if (main) flushFirst = true;
                    else
                    {
                        Monitor.Wait(_lock);
                        continue;
                    }
                }
                else if (_pausing && !main)
                {
                    Monitor.Wait(_lock);
                    continue;
                }
                else
                {
                    Take(path);
                }
            }
            if (flushFirst)
            {
                RunWorkItems();
                continue;
            }
            Compute(path);
            return;
        }
    }

    /// <summary>Waits until every queued request is computed and every queued work item has run (tests and shutdown).</summary>
    public void Drain() => Drain(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// <see cref="Drain()"/> with a limit on the time spent waiting for workers; false when the limit passed first
    /// (so a test fails instead of hanging). Completion callbacks still arrive at the next frame's hand-back.
    /// </summary>
    public bool Drain(TimeSpan timeout)
    {
        RequireMainThread(nameof(Drain));
        // A limit on waiting for worker threads is real time by nature: no game clock moves while this waits.
#pragma warning disable RS0030
        long deadline = timeout == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (true)
        {
            RunWorkItems();
            if (WorkersRunning())
            {
                lock (_lock)
                {
                    while ((_queue.Count > 0 || _searching > 0) && _workItems.Count == 0)
                    {
                        long left = deadline - Environment.TickCount64;
                        if (left <= 0) return false;
                        Monitor.Wait(_lock, (int)Math.Min(left, int.MaxValue));
                    }
                    if (IsIdle()) return true;
                }
                continue;
            }

            while (TryTakeHead(ignorePause: true, out var path))
                Compute(path);
            lock (_lock)
            {
                if (IsIdle()) return true;
                // Another thread is finishing a path it took itself.
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                if (_workItems.Count == 0 && _queue.Count == 0) Monitor.Wait(_lock, (int)Math.Min(left, int.MaxValue));
            }
        }
#pragma warning restore RS0030
    }

    /// <summary>Under the lock: nothing queued, nothing being computed.</summary>
    bool IsIdle() => _queue.Count == 0 && _searching == 0 && _workItems.Count == 0;

    // ---- Queue handling (callers hold no lock unless said) ----

    /// <summary>Under the lock: a work item queued before this request still waits to run.</summary>
    bool WaitsForWorkItem(Path path) => _workItems.Count > 0 && _workItems.Peek().sequence < path.sequence;

    /// <summary>Under the lock: takes a queued request for the calling thread to compute.</summary>
    void Take(Path path)
    {
        _queue.Remove(path.queueEntry!);
        path.queueEntry = null;
        path.SetState(PathState.Processing);
        _searching++;
    }

    bool TryTakeHead(bool ignorePause, out Path path)
    {
        lock (_lock)
        {
            if (_queue.First is { } first && (ignorePause || !_pausing) && !WaitsForWorkItem(first.Value))
            {
                path = first.Value;
                Take(path);
                return true;
            }
        }
        path = null!;
        return false;
    }

    /// <summary>Searches a taken request, runs its immediate callback, publishes it as done and posts its hand-back.</summary>
    void Compute(Path path)
    {
        var previous = t_computing;
        t_computing = path;
        try
        {
            try
            {
                Search(path);
            }
            catch (Exception e)
            {
                path.SetFailed($"The search failed: {e.Message}");
                Log.Exception(e, this);
            }

            if (path.immediateCallback is { } immediate)
            {
                try
                {
                    immediate(path);
                }
                catch (Exception e)
                {
                    Log.Exception(e, this);
                }
            }
        }
        finally
        {
            t_computing = previous;
            path.SetState(PathState.ReturnQueue);
            lock (_lock)
            {
                _searching--;
                Monitor.PulseAll(_lock);
            }
            _mainThread.Post(s_return, path);
        }
    }

    void Search(Path path)
    {
        var graphs = _graphs;
        var startPoint = Int3.FromWorld(path.startPoint);
        PointNode? start = null;
        foreach (var graph in graphs)
        {
            graph.Refresh();
            if (graph.GetNode(startPoint) is { walkable: true } exact)
            {
                start = exact;
                break;
            }
        }
        start ??= Nearest(graphs, path.startPoint);
        if (start is null)
        {
            path.SetFailed($"No walkable node near the start point {path.startPoint}.");
            return;
        }

        var graphOfStart = start.graph;
        var end = graphOfStart.GetNode(Int3.FromWorld(path.endPoint)) is { walkable: true } exactEnd
            ? exactEnd
            : graphOfStart.GetNearestWalkable(path.endPoint);
        if (end is null)
        {
            path.SetFailed($"No walkable node near the end point {path.endPoint}.");
            return;
        }

        var topology = graphOfStart.Refresh();
        if (topology.area[start.index] != topology.area[end.index])
        {
            path.SetFailed($"The start {start.position} and the end {end.position} lie in different areas.");
            return;
        }

        if (AStarSearch.Run(topology, start.index, end.index, graphOfStart.heuristic, path.routeBuffer))
            path.SetResult();
        else
            path.SetFailed($"No route from {start.position} to {end.position}.");
    }

    static PointNode? Nearest(PointGraph[] graphs, System.Numerics.Vector3 position)
    {
        PointNode? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var graph in graphs)
        {
            if (graph.GetNearestWalkable(position) is not { } node) continue;
            float distance = System.Numerics.Vector3.DistanceSquared(node.position.ToWorld(), position);
            if (distance < bestDistance)
            {
                best = node;
                bestDistance = distance;
            }
        }
        return best;
    }

    // ---- Work items ----

    void RunWorkItems()
    {
        if (t_computing is not null)
            throw new InvalidOperationException("Work items can't run from inside a path's immediate callback.");
        lock (_lock)
        {
            // A work item that flushes again: the outer run picks up what it queued.
            if (_runningWorkItems || _workItems.Count == 0) return;
            _runningWorkItems = true;
            _pausing = true;
            while (_searching > 0) Monitor.Wait(_lock);
        }
        try
        {
            while (true)
            {
                Action<IWorkItemContext> work;
                lock (_lock)
                {
                    if (!_workItems.TryDequeue(out var item)) break;
                    work = item.work;
                }
                try
                {
                    work(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, this);
                }
            }
            // Areas are refreshed while the workers still wait, so the next search starts on a clean snapshot.
            foreach (var graph in _graphs) graph.Refresh();
        }
        finally
        {
            lock (_lock)
            {
                _runningWorkItems = false;
                _pausing = false;
                Monitor.PulseAll(_lock);
            }
        }
    }

    // ---- Workers ----

    bool WorkersRunning() => _workers.Length > 0;

    /// <summary>Matches the running workers to <see cref="threadCount"/> while enabled; none while disabled.</summary>
    void EnsureWorkers()
    {
        int wanted = isActiveAndEnabled ? Math.Max(0, threadCount) : 0;
        if (_workers.Length == wanted) return;
        StopWorkers();
        if (wanted == 0) return;
        var workers = new Thread[wanted];
        for (int i = 0; i < wanted; i++)
        {
            workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Pathfinding worker {i + 1}" };
            workers[i].Start();
        }
        _workers = workers;
    }

    void StopWorkers()
    {
        if (_workers.Length == 0) return;
        lock (_lock)
        {
            _stopWorkers = true;
            Monitor.PulseAll(_lock);
        }
        foreach (var worker in _workers)
        {
            if (!worker.Join(s_workerStopTimeout))
                Log.Error($"{worker.Name} did not end within {s_workerStopTimeout.TotalSeconds} s; left behind as a background thread.", this);
        }
        _workers = [];
        lock (_lock) _stopWorkers = false;
    }

    void WorkerLoop()
    {
        while (true)
        {
            Path path;
            lock (_lock)
            {
                while (!_stopWorkers && !CanTakeHead()) Monitor.Wait(_lock);
                if (_stopWorkers) return;
                path = _queue.First!.Value;
                Take(path);
            }
            Compute(path);
        }
    }

    bool CanTakeHead() => !_pausing && _queue.First is { } first && !WaitsForWorkItem(first.Value);

    void RequireMainThread(string call)
    {
        if (!_mainThread.isMainThread)
            throw new InvalidOperationException($"Pathfinder.{call} must be called on the main thread.");
    }
}
