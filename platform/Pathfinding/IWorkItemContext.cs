namespace Platform.Pathfinding;

/// <summary>What a graph work item may tell the library.</summary>
public interface IWorkItemContext
{
    /// <summary>Walkability changed: the connected areas are refreshed before the next path is computed.</summary>
    void SetGraphDirty(PointGraph graph);
}
