/*
 * Exercises the queue through which the territory controller turns tile state changes into
 * dispatches: a model change, then a building object, then the tile event, logged by the scene in
 * that order. Changes made before the controller's first frame wait in the queue, and frames then
 * empty it one tile at a time. On an idle queue the first change is dispatched inside the call.
 * The last tests cover the start-up stage, which completes once the queue has drained.
 */
using Kestrune.Common;
using Platform.Core;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Territory;

public sealed class TerritoryQueueTests : IDisposable
{
    const string Woodcutter = "Woodcutter";

    readonly ConstructionMapScene _scene;

    public TerritoryQueueTests()
    {
        _scene = new ConstructionMapScene(objects: ["""{ "name": "Stage", "components": [ { "$type": "Velmora.World.TerritoryInitializationStage" } ] }"""]);
        // Four columns by three rows of land. Tile ids are x times 100 plus z, so (1, 1) is 101
        // and (3, 0) is 300.
        TestMaps.Build(_scene.map, "1111", "1111", "1111");
    }

    public void Dispose() => _scene.Dispose();

    TileData Tile(int x, int z) => _scene.map.GetCell(x, z);

    void Occupy(TileData tile) => _scene.map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Woodcutter, Woodcutter);

    TerritoryInitializationStage stage => Platform.Scenes.SceneManager.FindObjectOfType<TerritoryInitializationStage>()!;

    [Fact]
    public void ThreeChangesToAQueuedTileGiveOneDispatchWithItsLastState()
    {
        var tile = Tile(1, 1);
        // Repeated changes to one queued tile share a single place in the queue, and what goes out
        // is the state at dispatch. FREE and CONSTRUCTION are therefore overwritten before
        // anything is sent.
        _scene.map.SetTileState(tile, TileState.FREE);
        _scene.map.SetTileState(tile, TileState.CONSTRUCTION, BuildingType.Woodcutter, Woodcutter);
        Occupy(tile);
        Assert.Empty(_scene.log); // nothing goes before the controller's first frame

        _scene.scene.game.host.RunFrames(3);

        Assert.Equal(["model 101 WoodcutterStone", "object 101", "changed 101 OCCUPIED"], _scene.log);
    }

    // The Stone Age is current, so the woodcutter shows its Stone Age tile, not its later Bronze Age one.
    [Theory]
    [InlineData(TileState.OCCUPIED, "model 101 WoodcutterStone|object 101|changed 101 OCCUPIED")]
    [InlineData(TileState.CONSTRUCTION, "model 101 WoodcutterSite|object 101|changed 101 CONSTRUCTION")]
    [InlineData(TileState.FREE, "changed 101 FREE")]
    [InlineData(TileState.EXPLORING, "changed 101 EXPLORING")]
    [InlineData(TileState.DISCOVERED, "changed 101 DISCOVERED")]
    public void EachStateIsDispatchedModelFirstAndObjectNextAndEveryStateRaisesTheTileEvent(TileState state, string expected)
    {
        var tile = Tile(1, 1);
        Occupy(tile);
        // Two frames dispatch the occupied tile and let the queue run idle, so the change under
        // test goes out inside the SetTileState call and no further frame is needed.
        _scene.scene.game.host.RunFrames(2);
        _scene.log.Clear();

        _scene.map.SetTileState(tile, state, state == TileState.FREE ? BuildingType.None : BuildingType.Woodcutter, state == TileState.FREE ? null : Woodcutter);

        Assert.Equal(expected.Split('|'), _scene.log);
    }

    [Fact]
    public void TilesAreDispatchedOnePerFrameAndTheFirstChangeWhenIdleAtOnce()
    {
        TileData[] queued = [Tile(1, 0), Tile(2, 0), Tile(3, 0)];
        foreach (var tile in queued) Occupy(tile);

        var dispatched = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            _scene.RunFrame();
            dispatched.Add(_scene.Entries("changed").Count);
            // Still not null after the third frame, when the last tile has just gone out: the wait
            // ends one frame later.
            Assert.NotNull(_scene.territory.WaitForTileUpdates());
        }
        Assert.Equal([1, 2, 3], dispatched);
        _scene.RunFrame();
        Assert.Null(_scene.territory.WaitForTileUpdates());

        // Idle: the first change goes inside the call, the next one waits for the next frame.
        _scene.map.SetTileState(Tile(1, 1), TileState.FREE);
        _scene.map.SetTileState(Tile(2, 1), TileState.FREE);
        // The range skips the entries for tiles 100 and 200. Tile 101 went at once, while 201 is
        // still waiting.
        Assert.Equal(["changed 300 OCCUPIED", "changed 101 FREE"], _scene.Entries("changed")[2..]);
        _scene.RunFrame();
        Assert.Equal("changed 201 FREE", _scene.Entries("changed")[^1]);
    }

    [Fact]
    public void AFailedDispatchIsLoggedAndTheQueueGoesOn()
    {
        var errors = new List<LogEntry>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level is LogLevel.Error or LogLevel.Exception) errors.Add(entry);
        }
        Log.messageLogged += OnLogged;
        try
        {
            // The name matches no building config, so the dispatch logs an error and no model or
            // object follows; the tile event is still raised and the next tile goes out as usual.
            _scene.map.SetTileState(Tile(1, 1), TileState.OCCUPIED, BuildingType.Woodcutter, "Unknown");
            Occupy(Tile(2, 1));

            _scene.scene.game.host.RunFrames(3);
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Contains(errors, entry => entry.message.Contains("\"Unknown\"", StringComparison.Ordinal));
        Assert.Equal(["changed 101 OCCUPIED", "model 201 WoodcutterStone", "object 201", "changed 201 OCCUPIED"], _scene.log);
    }

    [Fact]
    public void StartUpWaitsUntilEveryQueuedTileHasItsObject()
    {
        TileData[] queued = [Tile(1, 0), Tile(2, 0), Tile(3, 0)];
        foreach (var tile in queued) Occupy(tile);

        stage.Enter();
        var frames = new List<(bool complete, int objects)>();
        // The limit of ten frames turns a stage that never completes into a failed assertion
        // instead of an endless loop.
        while (!stage.isComplete && frames.Count < 10)
        {
            _scene.RunFrame();
            frames.Add((stage.isComplete, _scene.Entries("object").Count));
        }

        Assert.True(stage.isComplete);
        Assert.All(frames.Where(frame => frame.objects < queued.Length), frame => Assert.False(frame.complete));
        Assert.Null(_scene.territory.WaitForTileUpdates());
    }

    [Fact]
    public void WithNothingQueuedStartUpWaitsOneFrame()
    {
        // Takes the controller past its first frame with an empty queue, so the wait checked below
        // is the stage's own frame and not leftover work.
        _scene.scene.game.host.RunFrames(2);

        stage.Enter();
        Assert.False(stage.isComplete);
        _scene.RunFrame();

        Assert.True(stage.isComplete);
    }
}
