using Platform.Scenes;

namespace Platform.Pathfinding;

/// <summary>
/// The active path-finding object of the scene: holds the graphs, computes path requests first in, first out on
/// worker threads (or, with no threads, on the main thread at its frame step), and runs graph work items on the main
/// thread while no path is being computed.
/// </summary>
public sealed class Pathfinder : Component
{
    /// <summary>Worker threads; 0 computes on the main thread at the frame step.</summary>
    public int threadCount = 1;

    /// <summary>The enabled path-finding object, or null.</summary>
    public static Pathfinder? active => throw new NotImplementedException();

    public IReadOnlyList<PointGraph> graphs => throw new NotImplementedException();

    public PointGraph AddPointGraph() => throw new NotImplementedException();

    /// <summary>Scans a graph (a point graph holds what was added to it, so this refreshes its areas).</summary>
    public void Scan(PointGraph graph) => throw new NotImplementedException();

    /// <summary>Queues a graph work item; it runs at the frame step or at <see cref="FlushWorkItems"/>, never during a search.</summary>
    public void AddWorkItem(Action<IWorkItemContext> work) => throw new NotImplementedException();

    /// <summary>Runs every queued work item now (waiting for a search in progress to end first).</summary>
    public void FlushWorkItems() => throw new NotImplementedException();

    /// <summary>Both nodes walkable and in the same connected area.</summary>
    public bool IsPathPossible(PointNode? a, PointNode? b) => throw new NotImplementedException();

    /// <summary>Queues the request behind earlier ones (and behind work items queued before it).</summary>
    public void StartPath(Path path) => throw new NotImplementedException();

    /// <summary>
    /// Computes the path at once on the calling thread when no worker holds it, else waits for the worker; never
    /// waits on the main thread.
    /// </summary>
    public void BlockUntilCalculated(Path path) => throw new NotImplementedException();

    /// <summary>Waits until every queued request is computed and every queued work item has run (tests and shutdown).</summary>
    public void Drain() => throw new NotImplementedException();
}
