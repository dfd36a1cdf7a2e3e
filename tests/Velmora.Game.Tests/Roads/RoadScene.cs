using System.Numerics;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;
using Path = Platform.Pathfinding.Path;

namespace Velmora.Game.Tests.Roads;

/// <summary>
/// A roads renderer over a small map drawn as text, with one dormant template per piece (named after its field),
/// and a path-finding object computing on the main thread over a point graph the test links by hand.
/// </summary>
internal sealed class RoadScene : IDisposable
{
    public static readonly string[] PieceNames =
        ["Junction", "Corner", "Straight", "End", "JunctionCliff", "CornerCliff", "StraightCliff", "EndCliff"];

    public RoadScene(string[] rows, float offset = 0f)
    {
        TestMaps.Build(map, rows);

        var finder = new SceneObject("Pathfinding");
        finder.SetActive(false);
        pathfinder = finder.AddComponent<Pathfinder>();
        pathfinder.threadCount = 0;
        finder.SetActive(true);
        graph = pathfinder.AddPointGraph();

        var obj = new SceneObject("Roads");
        obj.SetActive(false);
        renderer = obj.AddComponent<RoadsRenderer>();
        var fields = new List<(string, object?)> { ("_map", map), ("_offset", offset) };
        foreach (var piece in PieceNames) fields.Add(("_road" + piece, SceneObject.CreateDormant(piece)));
        MapViewScene.Fill(renderer, [.. fields]);
        obj.SetActive(true);
    }

    public GameWorld game { get; } = new();

    public Map map { get; } = new() { name = "Map" };

    public Pathfinder pathfinder { get; }

    public PointGraph graph { get; }

    public RoadsRenderer renderer { get; }

    /// <summary>The point <paramref name="units"/> away from <paramref name="from"/> at a heading from +z toward +x.</summary>
    public static Int3 Toward(Int3 from, float degrees, double units)
    {
        double radians = degrees * Math.PI / 180d;
        return from + new Int3((int)Math.Round(Math.Sin(radians) * units), 0, (int)Math.Round(Math.Cos(radians) * units));
    }

    /// <summary>Adds walkable nodes at the points and two-way links between each pair, in a flushed work item.</summary>
    public void Link(params (Int3 a, Int3 b)[] links)
    {
        pathfinder.AddWorkItem(context =>
        {
            foreach (var (a, b) in links)
            {
                var from = Node(a);
                var to = Node(b);
                from.AddConnection(to, 1000);
                to.AddConnection(from, 1000);
            }
            graph.RebuildNodeLookup();
            context.SetGraphDirty(graph);
        });
        pathfinder.FlushWorkItems();
    }

    PointNode Node(Int3 point)
    {
        var node = graph.GetNode(point) ?? graph.AddNode(point);
        node.walkable = true;
        return node;
    }

    /// <summary>A request queued behind earlier ones; it is computed at the next frame step.</summary>
    public Path Request(Int3 from, Int3 to)
    {
        var path = new Path(from.ToWorld(), to.ToWorld());
        pathfinder.StartPath(path);
        return path;
    }

    /// <summary>A request computed at once.</summary>
    public Path Computed(Int3 from, Int3 to)
    {
        var path = Request(from, to);
        pathfinder.BlockUntilCalculated(path);
        Assert.True(path.IsDone());
        return path;
    }

    /// <summary>Links the two points and lays the path between them.</summary>
    public void Lay(Int3 from, Int3 to)
    {
        Link((from, to));
        renderer.OnPathCreated(Computed(from, to));
    }

    public SceneObject? PieceAt(Int3 point) =>
        renderer.renderedRoads.TryGetValue(point, out var road) && road.sceneObject.IsAlive() ? road.sceneObject : null;

    /// <summary>The template a node's piece was made from, or null without a piece.</summary>
    public string? PieceNameAt(Int3 point) => PieceAt(point)?.name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>The piece's turn about up, 0..360, read from where its +z points.</summary>
    public int YawAt(Int3 point)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, PieceAt(point)!.transform.rotation);
        int degrees = (int)MathF.Round(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI);
        return ((degrees % 360) + 360) % 360;
    }

    public void Dispose() => game.Dispose();
}
