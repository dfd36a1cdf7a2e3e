using Platform.Pathfinding;
using Platform.Routines;

namespace Velmora.World;

/// <summary>Holds a routine while its path is still being made (created, queued or processing).</summary>
public sealed class WaitForPath : IRoutineWait
{
    public WaitForPath(PathInfo result) => this.result = result;

    /// <summary>The path and length as they were when the wait was made; the length is not refreshed.</summary>
    public PathInfo result { get; }

    /// <summary>A null path has nothing to wait for.</summary>
    public bool keepWaiting => result.path is { } path && path.pipelineState < PathState.ReturnQueue;
}
