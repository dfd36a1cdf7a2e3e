using System.Numerics;

namespace Platform.Pathfinding;

/// <summary>
/// A request from one point to another and, once computed, its result: the nodes passed and their positions. A path
/// that finds no route has <see cref="error"/> set and no point list.
/// </summary>
public class Path
{
    public Path(Vector3 startPoint, Vector3 endPoint)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
    }

    /// <summary>The points it was requested with (not the snapped nodes).</summary>
    public Vector3 startPoint { get; }

    public Vector3 endPoint { get; }

    public PathState pipelineState => throw new NotImplementedException();

    /// <summary>True once computed; published after the immediate callback has run.</summary>
    public bool IsDone() => throw new NotImplementedException();

    public bool error => throw new NotImplementedException();

    public string? errorLog => throw new NotImplementedException();

    /// <summary>The nodes passed, start to end; null until computed and for a failed path.</summary>
    public IReadOnlyList<PointNode>? path => throw new NotImplementedException();

    /// <summary>Their world positions; null until computed and for a failed path.</summary>
    public IReadOnlyList<Vector3>? vectorPath => throw new NotImplementedException();

    /// <summary>Runs on the thread that computed the path, after computing it and before it counts as done.</summary>
    public Action<Path>? immediateCallback { get; set; }

    /// <summary>Runs on the main thread when the library hands the path back.</summary>
    public Action<Path>? callback { get; set; }

    /// <summary>The sum of the straight distances between consecutive points; +∞ without a point list.</summary>
    public float GetTotalLength() => throw new NotImplementedException();

    /// <summary>A routine wait that holds until the path is done.</summary>
    public Platform.Routines.IRoutineWait WaitForPath() => throw new NotImplementedException();

    // Paths are plain objects that are never recycled, so claims are kept only for symmetry with callers.
    public void Claim(object owner) { }

    public void Release(object owner) { }
}
