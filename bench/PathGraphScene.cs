using System.Numerics;
using Kestrune.Common;
using Platform.Pathfinding;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// A headless scene with the path-finding object (no threads: a path is computed where it is asked for), the roads
/// renderer and the navigation graph over a Grass map with every tile EXPLORING, its work items run. The measured
/// trip crosses the map's middle row from its west tile to its east tile, pickup point to pickup point. A share of
/// the other tiles can be Mountain, drawn from a fixed seed: an edge between two of them can't be walked, so routes
/// bend around their clusters.
/// </summary>
public sealed class PathGraphScene : IDisposable
{
    readonly BenchGame _game = new();

    public PathGraphScene(int size, int blockedPercent = 0, int seed = 1)
    {
        try
        {
            _ = new SceneObject("Resolver", typeof(DependencyResolver));
            var pathfinding = new SceneObject("Pathfinding");
            pathfinding.SetActive(false);
            pathfinder = pathfinding.AddComponent<Pathfinder>();
            pathfinder.threadCount = 0;
            pathfinding.SetActive(true);

            map = new Map { name = "BenchMap" };
            var roadsObject = new SceneObject("Roads");
            roadsObject.SetActive(false);
            Fill(roadsObject.AddComponent<RoadsRenderer>(), map);
            roadsObject.SetActive(true);
            var navigation = new SceneObject("Navigation");
            navigation.SetActive(false);
            graph = navigation.AddComponent<NavigationGraph>();
            Fill(graph, map);
            navigation.SetActive(true);

            var row = size / 2;
            var random = new Random(seed);
            var heights = new int[size, size];
            for (int x = 0; x < size; x++)
                for (int z = 0; z < size; z++)
                {
                    bool end = z == row && (x == 0 || x == size - 1);
                    heights[x, z] = !end && random.Next(100) < blockedPercent ? (int)TileType.Mountain : (int)TileType.Grass;
                }
            map.Init(heights, new float[size, size]);
            foreach (var tile in map.cells) map.SetTileState(tile, TileState.EXPLORING);
            pathfinder.FlushWorkItems();
            // One frame lets the scene start and hands back anything posted while it was built.
            _game.host.RunFrame();

            start = map.GetCell(0, row).pickupPoint;
            end = map.GetCell(size - 1, row).pickupPoint;
            var pointGraph = graph.graph ?? throw new InvalidOperationException("The navigation graph built no point graph.");
            startNode = pointGraph.GetNode(Int3.FromWorld(start)) ?? throw new InvalidOperationException($"No node at {start}.");
            endNode = pointGraph.GetNode(Int3.FromWorld(end)) ?? throw new InvalidOperationException($"No node at {end}.");
            if (!startNode.walkable || !endNode.walkable) throw new InvalidOperationException("The trip's ends are not walkable.");
            if (!graph.IsPathPossible(start, end)) throw new InvalidOperationException($"Seed {seed} walls the trip's ends apart.");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Pathfinder pathfinder { get; }

    public NavigationGraph graph { get; }

    public Map map { get; }

    /// <summary>The west tile's pickup point.</summary>
    public Vector3 start { get; }

    /// <summary>The east tile's pickup point.</summary>
    public Vector3 end { get; }

    public PointNode startNode { get; }

    public PointNode endNode { get; }

    /// <summary>Runs a frame, which hands back the paths computed since the last one.</summary>
    public void RunFrame() => _game.host.RunFrame();

    static void Fill(Component component, Map map)
    {
        var field = FieldPlan.For(component.GetType()).Find("_map")
            ?? throw new InvalidOperationException($"{component.GetType().Name} has no _map field.");
        field.SetValue(component, map);
    }

    public void Dispose() => _game.Dispose();
}
