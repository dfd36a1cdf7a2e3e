using Platform.Core;
using Platform.Pathfinding;

namespace Velmora.World;

/// <summary>Checks that path-finding can be used before a component asks it for anything.</summary>
public static class PathEngineExtensions
{
    public const string NotReadyWarning =
        "Component is trying to use Pathfinding but it hasn't been initialized! " +
        "Add a scene object with a Pathfinder component to the scene and let the navigation graph build its graph.";

    /// <summary>True when the active path-finding object holds a point graph; otherwise warns and answers false.</summary>
    public static bool PathfindingReady(this PlatformObject? context)
    {
        if (IsReady()) return true;
        Log.Warning(NotReadyWarning, context);
        return false;
    }

    /// <summary>The same test without the warning, for callers that poll.</summary>
    public static bool IsReady() => Pathfinder.active is { } active && active.graphs.Count > 0;
}
