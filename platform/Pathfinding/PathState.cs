namespace Platform.Pathfinding;

/// <summary>Where a path request is in the pipeline. From <see cref="ReturnQueue"/> on it is done.</summary>
public enum PathState
{
    Created = 0,
    Queued = 1,
    Processing = 2,
    ReturnQueue = 3,
    Returned = 4,
}
