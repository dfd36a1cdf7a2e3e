using System.Numerics;
using Velmora.World;

namespace Velmora.Game.Tests.Grid;

/// <summary>A grid of plain cells: an edge is walkable wherever a neighbour exists.</summary>
internal sealed class TestGrid : HexGrid<HexCell>
{
    public HexCell[] cells => _cells ?? [];

    public override HexCell CreateTile(int id, HexCoordinates coordinates, Vector3 position, int elevation, float variance) =>
        new(id, position, coordinates, elevation, variance);

    public static TestGrid Build(int sizeX, int sizeZ)
    {
        var grid = new TestGrid { name = "Grid" };
        grid.Init(new int[sizeX, sizeZ], new float[sizeX, sizeZ]);
        return grid;
    }
}
