/*
 * Checks when the road renderer marks nodes as cliffs and when the drawn pieces show it. The scene
 * is one water tile beside one grass tile; tests change tile states or report a change straight to
 * the renderer, then look up pieces and road info by node position.
 */
using Platform.Pathfinding;
using Velmora.World;

namespace Velmora.Game.Tests.Roads;

public sealed class RoadCliffTests : IDisposable
{
    // Water at column 0, grass at column 1; their shared edge is the water tile's east edge (nodes 0, 1, 2).
    readonly RoadScene _scene = new(["01"]);

    public void Dispose() => _scene.Dispose();

    TileData water => _scene.map.GetCell(0, 0);

    TileData grass => _scene.map.GetCell(1, 0);

    Int3 WaterNode(int index) => Int3.FromWorld(water.nodes[index].position);

    [Fact]
    public void ACliffShowsOnlyWhenTheNodeIsNextDrawn()
    {
        _scene.Lay(WaterNode(0), WaterNode(1));
        var plain = _scene.PieceAt(WaterNode(1));
        Assert.Equal("End", _scene.PieceNameAt(WaterNode(1)));

        // The grass is opened before the water is discovered, because only walkable nodes of the
        // water tile are marked.
        _scene.map.SetTileState(grass, TileState.EXPLORING);
        _scene.map.SetTileState(water, TileState.DISCOVERED);

        Assert.True(_scene.renderer.GetRoadInfo(WaterNode(1)).isCliff);
        // The mark is set at once, but the piece is still the same object until a road is next
        // laid through the node.
        Assert.Same(plain, _scene.PieceAt(WaterNode(1)));

        // Node 1 now joins two segments, so it is redrawn as a straight, with its cliff. Node 0 is
        // not in this stretch and keeps its plain end.
        _scene.Lay(WaterNode(1), WaterNode(2));

        Assert.Equal("StraightCliff", _scene.PieceNameAt(WaterNode(1)));
        Assert.Equal("EndCliff", _scene.PieceNameAt(WaterNode(2)));
        Assert.Equal("End", _scene.PieceNameAt(WaterNode(0)));
    }

    [Theory]
    [InlineData(TileState.DISCOVERABLE, TileType.Water, false)]
    [InlineData(TileState.DISCOVERED, TileType.Water, true)]
    [InlineData(TileState.DISCOVERED, TileType.Grass, false)]
    public void OnlyADiscoveredWaterTileMarksItsWalkableNodes(TileState state, TileType type, bool cliff)
    {
        _scene.map.SetTileState(grass, TileState.EXPLORING);
        var tile = type == TileType.Water ? water : grass;
        var shared = Int3.FromWorld(water.nodes[1].position);

        _scene.renderer.OnTileDataChanged(tile, TileState.DISCOVERABLE, state);

        // No road is laid here, so a marked node has an entry in renderedRoads without one; a
        // missing entry counts as no cliff.
        Assert.Equal(cliff, _scene.renderer.renderedRoads.TryGetValue(shared, out var road) && road.isCliff);
        // Nodes of the water tile away from the land stay unwalkable and get no cliff.
        Assert.False(_scene.renderer.renderedRoads.TryGetValue(WaterNode(7), out var far) && far.isCliff);
    }
}
