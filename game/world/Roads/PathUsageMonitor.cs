using Kestrune.Common;
using Platform.Pathfinding;
using Platform.Scenes;
using Path = Platform.Pathfinding.Path;

namespace Velmora.World;

/// <summary>Hands every path computed for the follower it sits on to the roads renderer, so the route walked shows as road.</summary>
[RequireComponent(typeof(AutoResolver))]
public class PathUsageMonitor : Component, IPathModifier
{
    [Resolve] public RoadsRenderer? roadsRenderer { get; set; }

    public int order => 0;

    // Without a renderer the resolver has already reported the gap; the path still goes to the follower.
    public void Apply(Path path) => roadsRenderer?.OnPathCreated(path);
}
