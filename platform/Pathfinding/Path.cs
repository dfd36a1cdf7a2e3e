using System.Numerics;
using Platform.Routines;

namespace Platform.Pathfinding;

/// <summary>
/// A request from one point to another and, once computed, its result: the nodes passed and their positions. A path
/// that finds no route has <see cref="error"/> set and no point list.
/// </summary>
public class Path
{
    int _state;
    volatile bool _computed;
    bool _error;
    string? _errorLog;
    List<PointNode>? _nodes;
    List<Vector3>? _points;
    float _length = float.PositiveInfinity;
    IRoutineWait? _wait;

    public Path(Vector3 startPoint, Vector3 endPoint)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
    }

    /// <summary>The points it was requested with (not the snapped nodes).</summary>
    public Vector3 startPoint { get; }

    public Vector3 endPoint { get; }

    public PathState pipelineState => (PathState)Volatile.Read(ref _state);

    /// <summary>True once computed; published after the immediate callback has run.</summary>
    public bool IsDone() => Volatile.Read(ref _state) >= (int)PathState.ReturnQueue;

    // The results read as set from the moment the search wrote them, so the immediate callback (which runs before
    // the path counts as done) sees them on its own thread.
    public bool error => _computed && _error;

    public string? errorLog => _computed ? _errorLog : null;

    /// <summary>The nodes passed, start to end; null until computed and for a failed path.</summary>
    public IReadOnlyList<PointNode>? path => _computed ? _nodes : null;

    /// <summary>Their world positions; null until computed and for a failed path.</summary>
    public IReadOnlyList<Vector3>? vectorPath => _computed ? _points : null;

    /// <summary>Runs on the thread that computed the path, after computing it and before it counts as done.</summary>
    public Action<Path>? immediateCallback { get; set; }

    /// <summary>Runs on the main thread when the library hands the path back.</summary>
    public Action<Path>? callback { get; set; }

    /// <summary>The sum of the straight distances between consecutive points; +∞ without a point list.</summary>
    public float GetTotalLength() => _computed ? _length : float.PositiveInfinity;

    /// <summary>A routine wait that holds until the path is done.</summary>
    public IRoutineWait WaitForPath() => _wait ??= new WaitWhile(() => !IsDone());

    // Paths are plain objects that are never recycled, so claims are kept only for symmetry with callers.
    public void Claim(object owner) { }

    public void Release(object owner) { }

    public override string ToString() => $"path {startPoint} -> {endPoint} ({pipelineState}{(error ? ", failed" : "")})";

    // Set under the pathfinder's lock while the path is queued, for taking it out of the queue.
    internal LinkedListNode<Path>? queueEntry;

    internal long sequence;

    internal Pathfinder? owner;

    internal void SetState(PathState state) => Volatile.Write(ref _state, (int)state);

    internal void SetResult(List<PointNode> nodes)
    {
        var points = new List<Vector3>(nodes.Count);
        float length = 0f;
        for (int i = 0; i < nodes.Count; i++)
        {
            points.Add(nodes[i].position.ToWorld());
            if (i > 0) length += Vector3.Distance(points[i - 1], points[i]);
        }
        _nodes = nodes;
        _points = points;
        _length = length;
        _error = false;
        _errorLog = null;
        _computed = true;
    }

    internal void SetFailed(string reason)
    {
        _nodes = null;
        _points = null;
        _length = float.PositiveInfinity;
        _error = true;
        _errorLog = reason;
        _computed = true;
    }

    /// <summary>The hand-back on the main thread: the path is returned before its completion callback sees it.</summary>
    internal void Return()
    {
        SetState(PathState.Returned);
        callback?.Invoke(this);
    }
}
