/*
 * Checks how a tile click is passed on: first to one event picked by the tile's state, then to the
 * responses listed for its terrain type. The constructor spawns the router from a template and
 * attaches a recorder to the state events and to each response, so _calls holds what ran and in
 * which order. Tests raise the shared TileClicked event and never call the listener directly.
 */
using Platform.Events;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

public sealed class TileClickEventListenerTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly TileClickEventListener _listener;
    readonly List<string> _calls = [];

    public TileClickEventListenerTests()
    {
        // Two Grass entries test the order within one type, and the Water entry ahead of them must
        // be skipped.
        _world.Template("Router", """
            { "name": "Router", "components": [ { "$type": "Velmora.World.TileClickEventListener", "_event": { "$asset": "TileClicked" },
              "responses": [ { "type": "Water" }, { "type": "Grass" }, { "type": "Grass" } ] } ] }
            """);
        _world.Load();
        _listener = _world.Spawn<TileClickEventListener>("Router");
        var events = _listener.stateEvents;
        Record(events.onClickClearing, "onClickClearing");
        Record(events.onClickFree, "onClickFree");
        Record(events.onClickOccupied, "onClickOccupied");
        Record(events.onClickDiscovered, "onClickDiscovered");
        Record(events.onClickUndiscovered, "onClickUndiscovered");
        for (int i = 0; i < _listener.responses.Length; i++)
        {
            var entry = _listener.responses[i];
            // Built inside the loop, so each callback captures its own label; the index tells the
            // two Grass responses apart.
            var label = $"{entry.type} response {i}";
            entry.response.AddListener(() => _calls.Add(label));
        }
    }

    public void Dispose() => _world.Dispose();

    void Record(SceneEvent<TileData> routed, string label) => routed.AddListener(_ => _calls.Add(label));

    [Theory]
    [InlineData(TileState.DISCOVERED, "onClickDiscovered")]
    [InlineData(TileState.EXPLORING, "onClickClearing")]
    [InlineData(TileState.FREE, "onClickFree")]
    [InlineData(TileState.OCCUPIED, "onClickOccupied")]
    [InlineData(TileState.DISCOVERABLE, "onClickUndiscovered")]
    [InlineData(TileState.CONSTRUCTION, "onClickUndiscovered")]
    public void AClickIsRoutedByTheTilesStateToExactlyOneEvent(TileState state, string expected)
    {
        // No response is listed for Forest, so the state event is the sole entry expected.
        // EXPLORING goes to the clearing event, and DISCOVERABLE and CONSTRUCTION share the
        // undiscovered one.
        _world.Get<TileEvent>("TileClicked").Invoke(TileWorld.Tile(TileType.Forest, state));

        Assert.Equal([expected], _calls);
    }

    [Fact]
    public void TheResponsesForTheTilesTerrainFollowTheRoutingInArrayOrder()
    {
        _world.Get<TileEvent>("TileClicked").Invoke(TileWorld.Tile(TileType.Grass, TileState.FREE));

        Assert.Equal(["onClickFree", "Grass response 1", "Grass response 2"], _calls);
    }

    [Fact]
    public void ADisabledRouterHearsNothing()
    {
        _listener.enabled = false;

        _world.Get<TileEvent>("TileClicked").Invoke(TileWorld.Tile(TileType.Grass, TileState.FREE));

        Assert.Empty(_calls);
    }
}
