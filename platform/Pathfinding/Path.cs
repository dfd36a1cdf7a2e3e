using System.Numerics;
using Platform.Routines;

namespace Platform.Pathfinding;

/// <summary>
/// A request from one point to another and, once computed, its result: the nodes passed and their positions. A path
/// that finds no route has <see cref="error"/> set and no point list.
/// </summary>
/// <remarks>
/// A path made with <c>new</c> is never reused: its results stay as computed for as long as anyone holds it. A path
/// rented from <see cref="Pathfinder.RentPath"/> comes claimed by its renter and goes back to the pathfinder's pool
/// once it has been handed back and every claim on it is released; the next renter refills the same lists. Whoever
/// keeps a rented path (a follower walking it, a modifier storing it) claims it first and releases it when done.
/// </remarks>
public class Path
{
    int _state;
    volatile bool _computed;
    bool _error;
    bool _hasRoute;
    string? _errorLog;
    // Kept across reuse, so a rented path refills them instead of allocating.
    List<PointNode>? _nodes;
    List<Vector3>? _points;
    float _length = float.PositiveInfinity;
    IRoutineWait? _wait;
    LinkedListNode<Path>? _queueNode;
    // The pathfinder that rented it out and takes it back; null for a path made with new.
    readonly Pathfinder? _pool;
    readonly List<object> _claims = [];
    bool _pooled;
    // While the completion callback runs a release only marks the path free: one the callback rents must be
    // another object, or a follower would take its new, uncomputed request for the one handed back.
    bool _handingBack;

    public Path(Vector3 startPoint, Vector3 endPoint)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
    }

    internal Path(Pathfinder pool) => _pool = pool;

    /// <summary>The points it was requested with (not the snapped nodes).</summary>
    public Vector3 startPoint { get; private set; }

    public Vector3 endPoint { get; private set; }

    public PathState pipelineState => (PathState)Volatile.Read(ref _state);

    /// <summary>True once computed; published after the immediate callback has run.</summary>
    public bool IsDone() => Volatile.Read(ref _state) >= (int)PathState.ReturnQueue;

    // The results read as set from the moment the search wrote them, so the immediate callback (which runs before
    // the path counts as done) sees them on its own thread.
    public bool error => _computed && _error;

    public string? errorLog => _computed ? _errorLog : null;

    /// <summary>The nodes passed, start to end; null until computed and for a failed path.</summary>
    public IReadOnlyList<PointNode>? path => _computed && _hasRoute ? _nodes : null;

    /// <summary>Their world positions; null until computed and for a failed path.</summary>
    public IReadOnlyList<Vector3>? vectorPath => _computed && _hasRoute ? _points : null;

    /// <summary>Runs on the thread that computed the path, after computing it and before it counts as done.</summary>
    public Action<Path>? immediateCallback { get; set; }

    /// <summary>Runs on the main thread when the library hands the path back.</summary>
    public Action<Path>? callback { get; set; }

    /// <summary>The sum of the straight distances between consecutive points; +∞ without a point list.</summary>
    public float GetTotalLength() => _computed ? _length : float.PositiveInfinity;

    /// <summary>A routine wait that holds until the path is done.</summary>
    public IRoutineWait WaitForPath() => _wait ??= new WaitWhile(() => !IsDone());

    /// <summary>Keeps a rented path out of the pool until <paramref name="owner"/> releases it; one release per claim.</summary>
    public void Claim(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        lock (_claims)
        {
            if (_pooled) throw new InvalidOperationException($"Can't claim {this}: it went back to the pool at its last release.");
            _claims.Add(owner);
        }
    }

    /// <summary>Ends one claim of <paramref name="owner"/>; a rented path that is handed back and no longer claimed is reused.</summary>
    public void Release(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        lock (_claims)
        {
            int at = _claims.LastIndexOf(owner);
            if (at < 0) throw new InvalidOperationException($"Can't release {this}: {owner} holds no claim on it.");
            _claims.RemoveAt(at);
        }
        TryGiveBack();
    }

    public override string ToString() => $"path {startPoint} -> {endPoint} ({pipelineState}{(error ? ", failed" : "")})";

    // Set under the pathfinder's lock while the path is queued, for taking it out of the queue.
    internal LinkedListNode<Path>? queueEntry;

    /// <summary>The path's own entry for the request queue, made once and reused.</summary>
    internal LinkedListNode<Path> queueNode => _queueNode ??= new LinkedListNode<Path>(this);

    internal long sequence;

    internal Pathfinder? owner;

    internal void SetState(PathState state) => Volatile.Write(ref _state, (int)state);

    /// <summary>The list the search writes the route into; the path's own, so a reused path reuses it.</summary>
    internal List<PointNode> routeBuffer => _nodes ??= [];

    /// <summary>Publishes the route the search wrote into <see cref="routeBuffer"/>.</summary>
    internal void SetResult()
    {
        var nodes = routeBuffer;
        var points = _points ??= new List<Vector3>(nodes.Count);
        points.Clear();
        float length = 0f;
        for (int i = 0; i < nodes.Count; i++)
        {
            points.Add(nodes[i].position.ToWorld());
            if (i > 0) length += Vector3.Distance(points[i - 1], points[i]);
        }
        _length = length;
        _hasRoute = true;
        _error = false;
        _errorLog = null;
        _computed = true;
    }

    /// <summary>Publishes a route made elsewhere (benchmarks build walks without a search).</summary>
    internal void SetResult(IReadOnlyList<PointNode> nodes)
    {
        var route = routeBuffer;
        route.Clear();
        for (int i = 0; i < nodes.Count; i++) route.Add(nodes[i]);
        SetResult();
    }

    internal void SetFailed(string reason)
    {
        _nodes?.Clear();
        _points?.Clear();
        _hasRoute = false;
        _length = float.PositiveInfinity;
        _error = true;
        _errorLog = reason;
        _computed = true;
    }

    /// <summary>The hand-back on the main thread: the path is returned before its completion callback sees it.</summary>
    internal void Return()
    {
        SetState(PathState.Returned);
        _handingBack = true;
        try
        {
            callback?.Invoke(this);
        }
        finally
        {
            _handingBack = false;
        }
        TryGiveBack();
    }

    /// <summary>Takes a pooled path out for a new request from one point to another, claimed by <paramref name="renter"/>.</summary>
    internal void Rent(Vector3 start, Vector3 end, object renter)
    {
        startPoint = start;
        endPoint = end;
        SetState(PathState.Created);
        _computed = false;
        _hasRoute = false;
        _error = false;
        _errorLog = null;
        _length = float.PositiveInfinity;
        immediateCallback = null;
        callback = null;
        sequence = 0;
        owner = null;
        lock (_claims)
        {
            _pooled = false;
            _claims.Add(renter);
        }
    }

    // Handed back and claimed by no one: nothing can read it any more, so the pool may refill it.
    void TryGiveBack()
    {
        if (_pool is null || _handingBack || pipelineState != PathState.Returned) return;
        lock (_claims)
        {
            if (_pooled || _claims.Count > 0) return;
            _pooled = true;
        }
        _pool.GiveBack(this);
    }
}
