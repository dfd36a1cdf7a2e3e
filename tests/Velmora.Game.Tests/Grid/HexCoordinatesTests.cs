/*
 * Pins the hex coordinate arithmetic: offset cell to cube coordinates, cell to world position and
 * back, distances, and the ring of directions. Tests that need cells build a small TestGrid and
 * compare what its cells carry with what HexCoordinates computes. The numbers rest on a layout
 * where neighbouring centres lie 2 apart, rows lie the square root of 3 apart, and odd rows are
 * shifted east by 1.
 */
using System.Numerics;
using Velmora.World;

namespace Velmora.Game.Tests.Grid;

public class HexCoordinatesTests
{
    /// <summary>
    /// x is the column less half the row, rounded down, z is the row, and y makes the three add up
    /// to 0. For column 0, row 3: x = 0 - 1 = -1 and y = 1 - 3 = -2. The centre lies at 2 * 0 + 1 =
    /// 1, the 1 being the shift of an odd row, and at 3 * 1.732 = 5.196.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0f, 0f)]
    [InlineData(3, 1, 3, -4, 1, 7f, 1.7320508f)]
    [InlineData(2, 2, 1, -3, 2, 4f, 3.4641016f)]
    [InlineData(0, 3, -1, -2, 3, 1f, 5.196152f)]
    public void OffsetCellHasCubeCoordinatesAndCentre(int column, int row, int x, int y, int z, float centreX, float centreZ)
    {
        var grid = TestGrid.Build(5, 5);
        var cell = grid.GetCell(column, row);

        Assert.Equal((x, y, z), (cell.coordinates.x, cell.coordinates.y, cell.coordinates.z));
        Assert.Equal(HexCoordinates.FromOffsetCoordinates(column, row), cell.coordinates);
        Assert.Equal(new Vector3(centreX, 0f, centreZ), cell.position);
        Assert.Equal(column * 100 + row, cell.id);
    }

    [Fact]
    public void EveryCentreLooksUpItsOwnCell()
    {
        var grid = TestGrid.Build(12, 9);

        // The shift of 0.3 and -0.4 at the end of the loop is 0.5 long on the ground. The nearest
        // edge is 1 away from the centre, so the point stays inside the cell.
        foreach (var cell in grid.cells)
        {
            Assert.Equal(cell.coordinates, HexCoordinates.FromPosition(cell.position));
            Assert.Same(cell, grid.GetCell(cell.position));
            Assert.Same(cell, grid.GetCell(cell.coordinates));
            Assert.Equal(Array.IndexOf(grid.cells, cell), grid.CoordToIndex(cell.coordinates));
            // Height plays no part.
            Assert.Same(cell, grid.GetCell(cell.position + new Vector3(0.3f, 5f, -0.4f)));
        }
    }

    /// <summary>
    /// Each point lies in a hex just past a 3 by 3 grid. In the last case row 1 is shifted, so its
    /// first cell spans x from 0 to 2, and -1.2 falls in the hex before it.
    /// </summary>
    [Theory]
    [InlineData(0f, 3 * 1.7320508f, "north of the last row")]
    [InlineData(-2f, 0f, "west of column 0")]
    [InlineData(0f, -1.7320508f, "south of row 0")]
    [InlineData(6f, 0f, "east of the last column")]
    [InlineData(-1.2f, 1.7320508f, "west of the shifted odd row")]
    public void PositionOffTheGridFindsNoCell(float x, float z, string where)
    {
        var grid = TestGrid.Build(3, 3);

        Assert.True(grid.GetCell(new Vector3(x, 0f, z)) is null, where);
    }

    /// <summary>
    /// On row 0 the position is halved to get x, so an edge falls on a half: 1 gives 0.5 and rounds
    /// to 0, 3 gives 1.5 and rounds to 2, 5 gives 2.5 and rounds to 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0)]
    [InlineData(3f, 2, 0)]
    [InlineData(5f, 2, 0)]
    public void PointOnAnEdgeBetweenTwoCellsRoundsHalfToEven(float x, int expectedX, int expectedZ)
    {
        Assert.Equal(new HexCoordinates(expectedX, expectedZ), HexCoordinates.FromPosition(new Vector3(x, 0f, 0f)));
    }

    [Fact]
    public void DistanceIsZeroToItselfOneToNeighboursAndSymmetric()
    {
        var grid = TestGrid.Build(6, 6);
        // Column 2, row 3 is an inner cell of the 6 by 6 grid, so none of its six neighbours is
        // null in the loop below.
        var centre = grid.GetCell(2, 3);

        Assert.Equal(0, centre.coordinates.DistanceTo(centre.coordinates));
        foreach (var neighbor in centre.neighbors)
            Assert.Equal(1, centre.coordinates.DistanceTo(neighbor!.coordinates));
        foreach (var a in grid.cells)
            foreach (var b in grid.cells)
                Assert.Equal(a.coordinates.DistanceTo(b.coordinates), b.coordinates.DistanceTo(a.coordinates));
        // The cube coordinates (0, 0, 0) and (3, -4, 1) differ by 3, 4 and 1. The distance is the
        // largest of these, 4.
        Assert.Equal(4, new HexCoordinates(0, 0).DistanceTo(new HexCoordinates(3, 1)));
    }

    [Fact]
    public void TextAndVectorGiveAllThreeAxes()
    {
        // The constructor takes x and z, and y follows as -3 - 1 = -4. Both outputs put y in the
        // middle.
        var coordinates = new HexCoordinates(3, 1);

        Assert.Equal("(3, -4, 1)", coordinates.ToString());
        Assert.Equal(new Vector3(3, -4, 1), coordinates.toVector);
    }

    /// <summary>
    /// Next goes clockwise and Previous goes back: NE, E, SE, SW, W, NW, then NE again. Opposite is
    /// three steps on, so E gives W.
    /// </summary>
    [Theory]
    [InlineData(HexDirection.E, HexDirection.W, HexDirection.SE, HexDirection.NE)]
    [InlineData(HexDirection.SE, HexDirection.NW, HexDirection.SW, HexDirection.E)]
    [InlineData(HexDirection.W, HexDirection.E, HexDirection.NW, HexDirection.SW)]
    [InlineData(HexDirection.NE, HexDirection.SW, HexDirection.E, HexDirection.NW)]
    public void DirectionsWrap(HexDirection direction, HexDirection opposite, HexDirection next, HexDirection previous)
    {
        Assert.Equal(opposite, direction.Opposite());
        Assert.Equal(next, direction.Next());
        Assert.Equal(previous, direction.Previous());
    }
}
