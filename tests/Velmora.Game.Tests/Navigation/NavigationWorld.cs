using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

/// <summary>
/// A headless scene with the resolver, the path-finding object (0 threads unless asked: paths are computed at the
/// frame step), a roads renderer and the navigation graph over a map drawn as text (see <see cref="TestMaps"/>).
/// Frames are 0.1 s. Warnings are collected.
/// </summary>
internal sealed class NavigationWorld : IDisposable
{
    /// <summary>One perimeter link: half a hex edge.</summary>
    public const float Link = 0.57735026f;

    public NavigationWorld(int threadCount = 0, bool withPathfinder = true)
    {
        Log.messageLogged += OnLogged;
        _ = new SceneObject("Resolver", typeof(DependencyResolver));
        if (withPathfinder)
        {
            var pathfinding = new SceneObject("Pathfinding");
            pathfinding.SetActive(false);
            pathfinderComponent = pathfinding.AddComponent<Pathfinder>();
            pathfinderComponent.threadCount = threadCount;
            pathfinding.SetActive(true);
        }
        var roadsObject = new SceneObject("Roads");
        roadsObject.SetActive(false);
        roads = roadsObject.AddComponent<RoadsRenderer>();
        MapViewScene.Fill(roads, ("_map", map));
        roadsObject.SetActive(true);
        var navigation = new SceneObject("Navigation");
        navigation.SetActive(false);
        graph = navigation.AddComponent<NavigationGraph>();
        MapViewScene.Fill(graph, ("_map", map));
        navigation.SetActive(true);
    }

    public GameWorld game { get; } = new();

    public Map map { get; } = new() { name = "Map" };

    public NavigationGraph graph { get; }

    public RoadsRenderer roads { get; }

    public Pathfinder pathfinder => pathfinderComponent ?? throw new InvalidOperationException("made without path-finding");

    public List<string> warnings { get; } = [];

    Pathfinder? pathfinderComponent { get; }

    /// <summary>Builds the map (which builds the graph); with <paramref name="explore"/> every tile is then EXPLORING.</summary>
    public NavigationWorld Build(string[] rows, bool explore = true)
    {
        TestMaps.Build(map, rows);
        if (explore)
            foreach (var tile in map.cells) map.SetTileState(tile, TileState.EXPLORING);
        return this;
    }

    public TileData Tile(int x, int z) => map.GetCell(x, z);

    public TileData Tile((int x, int z) at) => map.GetCell(at.x, at.z);

    /// <summary>One frame: the library runs queued work items and computes queued paths.</summary>
    public void Step(int frames = 1) => game.host.RunFrames(frames);

    public PointNode NodeAt(Vector3 position) =>
        graph.graph!.GetNode(Int3.FromWorld(position)) ?? throw new InvalidOperationException($"no node at {position}");

    /// <summary>
    /// Asks for the length once a step, counting the questions, until it answers or gives up; the empty answers
    /// before are counted. An answer must hold when asked again.
    /// </summary>
    public (float? length, int empties) Drive(Func<int, float?> length, int maxSteps = 10)
    {
        int empties = 0;
        for (int poll = 0; poll < maxSteps; poll++)
        {
            if (length(poll) is { } answer)
            {
                Assert.Equal(answer, length(poll + 1));
                return (answer, empties);
            }
            empties++;
            Step();
        }
        return (null, empties);
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level == LogLevel.Warning) warnings.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        game.Dispose();
    }
}
