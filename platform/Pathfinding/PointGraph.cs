using System.Numerics;

namespace Platform.Pathfinding;

/// <summary>A graph of nodes at integer points, linked one way with integer costs. Made by <see cref="Pathfinder.AddPointGraph"/>.</summary>
public sealed class PointGraph
{
    public IReadOnlyList<PointNode> nodes => throw new NotImplementedException();

    /// <summary>Adds an unwalkable node at the point. One node per point: adding at a taken point throws.</summary>
    public PointNode AddNode(Int3 position) => throw new NotImplementedException();

    /// <summary>The node at exactly that point, or null.</summary>
    public PointNode? GetNode(Int3 position) => throw new NotImplementedException();

    /// <summary>
    /// The walkable node nearest to the position that has at least one walkable neighbour (ties to the node added
    /// first), or null when there is none.
    /// </summary>
    public PointNode? GetNearestWalkable(Vector3 position) => throw new NotImplementedException();

    /// <summary>Rebuilds the spatial lookup behind <see cref="GetNearestWalkable"/> after nodes were added.</summary>
    public void RebuildNodeLookup() => throw new NotImplementedException();
}
