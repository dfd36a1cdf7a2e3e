/*
 * Checks how a hex grid is built from its elevation and variance arrays: which cells become
 * neighbours, how identifiers map to cells, and which input Init refuses. TestGrid supplies plain
 * cells, so the tests exercise the linking and lookups of HexGrid itself. An identifier is the
 * column times 100 plus the row, which is why the number of rows is limited and why several tests
 * use such numbers directly.
 */
using Velmora.World;

namespace Velmora.Game.Tests.Grid;

public class HexGridTests
{
    [Fact]
    public void OneColumnGridLinksOddRowsSouthWestAndEvenRowsSouthEast()
    {
        // With one column there are no east or west neighbours, so only the links between rows
        // remain. Odd rows are shifted east, so the cell of the same column in the row below lies
        // south-west of an odd row and south-east of an even one.
        var grid = TestGrid.Build(1, 5);

        for (int z = 0; z < 5; z++)
        {
            var cell = grid.GetCell(0, z);
            var expected = new List<HexDirection>();
            if (z > 0) expected.Add(z % 2 == 1 ? HexDirection.SW : HexDirection.SE);
            if (z < 4) expected.Add(z % 2 == 1 ? HexDirection.NW : HexDirection.NE);
            var linked = Enumerable.Range(0, 6).Select(d => (HexDirection)d)
                .Where(direction => cell.GetNeighbor(direction) is not null).ToList();
            Assert.Equal(expected.Order(), linked.Order());
            // The link to the row below is added first whenever z is above 0, so expected[0] is
            // that direction.
            if (z > 0) Assert.Same(grid.GetCell(0, z - 1), cell.GetNeighbor(expected[0]));
        }
    }

    [Fact]
    public void NeighboursPointBackAndLieTwoApart()
    {
        var grid = TestGrid.Build(5, 4);

        foreach (var cell in grid.cells)
        {
            for (int d = 0; d < 6; d++)
            {
                var direction = (HexDirection)d;
                var neighbor = cell.GetNeighbor(direction);
                if (neighbor is null) continue;
                Assert.Same(cell, neighbor.GetNeighbor(direction.Opposite()));
                // Two touching cells have their centres 2 apart, twice the distance of 1 from a
                // centre to its edge.
                Assert.Equal(2f, System.Numerics.Vector3.Distance(cell.position, neighbor.position), 4);
                Assert.True(cell.IsEdgeWalkable(direction));
            }
        }
        var inner = grid.GetCell(2, 1);
        Assert.All(inner.neighbors, neighbor => Assert.NotNull(neighbor));
        // The cell at (0, 0) has only its east and north-east neighbours, as row 0 is not shifted
        // and a north-west one would need column -1. A missing neighbour leaves the slot null and
        // the edge unwalkable.
        var corner = grid.GetCell(0, 0);
        Assert.False(corner.IsEdgeWalkable(HexDirection.W));
        Assert.Equal(2, corner.neighbors.Count(neighbor => neighbor is not null));
    }

    [Fact]
    public void IdentifierLookupReadsZeroAsNoCell()
    {
        // The grid needs 15 columns so that column 14 exists: 14 * 100 + 3 = 1403. The first cell
        // does have identifier 0, yet a lookup by 0 gives null, so it can be reached only by
        // offset, coordinates or position.
        var grid = TestGrid.Build(15, 4);

        Assert.Equal(0, grid.GetCell(0, 0).id);
        Assert.Null(grid.GetCell(0));
        Assert.Same(grid.GetCell(14, 3), grid.GetCell(1403));
        Assert.Equal(1403, HexGrid<HexCell>.CoordToId(14, 3));
    }

    [Fact]
    public void OffsetLookupOutsideTheArrayFails()
    {
        var grid = TestGrid.Build(3, 3);

        // Offsets and identifiers go straight to an array index: 1500 means column 15, row 0, and
        // throws. Cube coordinates are checked first and give null outside the grid, so the choice
        // of overload decides what a caller has to handle.
        Assert.Throws<IndexOutOfRangeException>(() => grid.GetCell(0, 3));
        Assert.Throws<IndexOutOfRangeException>(() => grid.GetCell(1500));
        Assert.Null(grid.GetCell(new HexCoordinates(-1, 0)));
    }

    [Fact]
    public void MoreThanOneHundredRowsIsRefused()
    {
        var grid = new TestGrid { name = "Grid" };

        // With 101 rows identifiers would clash: column 0, row 100 and column 1, row 0 would both
        // be 100. The refusal comes before any cell is stored, so the same grid can be initialised
        // again below.
        var error = Assert.Throws<ArgumentException>(() => grid.Init(new int[2, 101], new float[2, 101]));
        Assert.Contains("101", error.Message);
        Assert.Empty(grid.cells);

        grid.Init(new int[2, 100], new float[2, 100]);
        Assert.Equal(99, grid.GetCell(1, 99).id % 100);
        // Two columns of 100 rows use up the row part of the identifier, 0 to 99, and still give
        // 200 different values.
        Assert.Equal(200, grid.cells.Select(cell => cell.id).Distinct().Count());
    }

    [Fact]
    public void VarianceDataOfAnotherSizeIsRefused()
    {
        var grid = new TestGrid { name = "Grid" };

        // Both arrays must have the same size, as each cell takes one value from each.
        Assert.Throws<ArgumentException>(() => grid.Init(new int[3, 3], new float[3, 2]));
        Assert.Empty(grid.cells);
    }

    [Fact]
    public void CellsCarryTheirElevationAndVariance()
    {
        var grid = new TestGrid { name = "Grid" };
        // The first array index is the column and the second the row, so the 3 in the second group
        // belongs to column 1, row 0.
        var elevation = new int[2, 2] { { 1, 2 }, { 3, 4 } };
        var variance = new float[2, 2] { { 0.1f, 0.2f }, { 0.3f, 0.4f } };

        grid.Init(elevation, variance);

        Assert.Equal((2, 2), (grid.sizeX, grid.sizeZ));
        Assert.Equal((3, 0.3f), (grid.GetCell(1, 0).elevation, grid.GetCell(1, 0).variance));
        Assert.Equal((2, 0.2f), (grid.GetCell(0, 1).elevation, grid.GetCell(0, 1).variance));
    }

    [Fact]
    public void ReplaceNeighborRelinksBothWaysWithoutTouchingNodes()
    {
        var grid = TestGrid.Build(3, 3);
        var centre = grid.GetCell(1, 1);
        var old = centre.GetNeighbor(HexDirection.E)!;
        // The replacement shares the old cell's identifier and place but starts with no
        // neighbours. ReplaceNeighbor finds the slot by that identifier and sets the link back as
        // well.
        var replacement = new HexCell(old.id, old.position, old.coordinates, 5, 0f);

        centre.ReplaceNeighbor(old.id, replacement);

        Assert.Same(replacement, centre.GetNeighbor(HexDirection.E));
        Assert.Same(centre, replacement.GetNeighbor(HexDirection.W));
        // Two connections are just the links of a new cell's own ring. A corner joined across to
        // another cell would have a third, so this shows that the nodes were not linked.
        Assert.All(replacement.nodes, node => Assert.Equal(2, node.connections.Count));
    }
}
