using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Dev;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped roads demo, headless: a walker going back and forth between two tiles on the road it lays.</summary>
public sealed class RoadsDemoSceneTests : IDisposable
{
    const string Arrival = "Walker reached tile ";

    readonly ShippedGame _game = new("RoadsDemo");
    readonly List<(int frame, int tile)> _arrivals = [];
    readonly RoadsDemo _demo;

    public RoadsDemoSceneTests()
    {
        Log.messageLogged += OnLogged;
        _host.RunFrame();
        _demo = Assert.Single(SceneManager.FindObjectsOfType<RoadsDemo>());
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _game.Dispose();
    }

    HeadlessHost _host => _game.host;

    Map map => _host.loop.assets.Get<Map>("RoadsDemoMap");

    void OnLogged(LogEntry entry)
    {
        if (entry.level == LogLevel.Info && entry.message.StartsWith(Arrival, StringComparison.Ordinal))
            _arrivals.Add((_host.framesRun, int.Parse(entry.message[Arrival.Length..])));
    }

    [Fact]
    public void TheWalkerGoesBackAndForthOnRoadWithoutProblems()
    {
        // Paths are searched on worker threads while headless frames run as fast as they can, so a busy machine can
        // hold a search for many frames: wait for the arrivals, within a bound, rather than a fixed frame count.
        bool arrived = _host.RunUntil(() => _arrivals.Count >= 2, maxFrames: 3_000);

        Assert.Empty(_game.problems);
        Assert.True(arrived, $"arrivals: {string.Join(", ", _arrivals)}");
        // Out to the far end first, then home again.
        Assert.Equal([406, 402], _arrivals.Take(2).Select(arrival => arrival.tile));

        var roads = Assert.Single(SceneManager.FindObjectsOfType<RoadsRenderer>());
        var pieces = roads.renderedRoads.Values.Where(road => road.sceneObject.IsAlive()).Select(road => road.sceneObject!).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, piece => Assert.Same(roads.transform, piece.transform.parent));
        var models = pieces.Select(piece => piece.GetComponent<MeshRenderer>()?.model?.name).ToHashSet();
        // The path skirts the lake, so the shore shows the cliff pieces.
        Assert.Contains(models, model => model is not null && model.EndsWith("Cliff", StringComparison.Ordinal));
        Assert.All(models, model => Assert.StartsWith("Road", model));
    }

    [Fact]
    public void ThePatchIsFreeAndHoldsAMountainAndWater()
    {
        var patch = map.cells.Where(tile => tile.state == TileState.FREE).ToList();

        Assert.Equal(3 * 7, patch.Count);
        Assert.Contains(patch, tile => tile.type == TileType.Mountain);
        Assert.Contains(patch, tile => tile.type == TileType.Water);
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void AClickedReachableTileIsVisitedBeforeTheRoundGoesOn()
    {
        var clicked = map.GetCell(5, 5);
        Assert.True(_host.RunUntil(() => _demo.heading is not null && _arrivals.Count == 1, 900));

        _host.loop.assets.Get<TileEvent>("TileClicked").Invoke(clicked);
        Assert.Same(clicked, _demo.heading);
        Assert.True(_host.RunUntil(() => _arrivals.Count == 3, 1200), $"arrivals: {string.Join(", ", _arrivals)}");

        // The clicked tile, then the end of the round the walker was heading for.
        Assert.Equal([406, clicked.id, 402], _arrivals.Select(arrival => arrival.tile));
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void AClickOnATileThatCannotBeReachedChangesNothing()
    {
        Assert.True(_host.RunUntil(() => _arrivals.Count == 1, 900));
        var heading = _demo.heading;
        // Its south corner lies between the mountain and the lake: no walkable edge meets there.
        var mountain = map.GetCell(4, 4);
        Assert.Equal(TileType.Mountain, mountain.type);

        _host.loop.assets.Get<TileEvent>("TileClicked").Invoke(mountain);

        Assert.Same(heading, _demo.heading);
        Assert.Empty(_game.problems);
    }
}
