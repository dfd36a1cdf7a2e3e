using System.Numerics;
using Platform.Assets;

namespace Velmora.World;

/// <summary>
/// A rectangle of pointy-topped hex cells stored row by row (index x + z·sizeX); odd rows are shifted east by one
/// inner radius. Cells are identified by column × 100 + row.
/// </summary>
public abstract class HexGrid<T> : DataAsset where T : HexCell
{
    /// <summary>Identifiers are column × 100 + row, so more rows would give two cells one identifier.</summary>
    public const int MaxRows = 100;

    const float RowSpacing = 1.7320508f;

    int _sizeX;
    int _sizeZ;
    protected T[]? _cells;

    public int sizeX => _sizeX;
    public int sizeZ => _sizeZ;

    /// <summary>Makes the cell object of the derived grid.</summary>
    public abstract T CreateTile(int id, HexCoordinates coordinates, Vector3 position, int elevation, float variance);

    /// <summary>Builds the grid; both arrays are indexed [column, row] and have the same dimensions.</summary>
    /// <exception cref="ArgumentException">More than 100 rows, or the two arrays differ in size.</exception>
    public virtual void Init(int[,] elevationData, float[,] varianceData)
    {
        ArgumentNullException.ThrowIfNull(elevationData);
        ArgumentNullException.ThrowIfNull(varianceData);
        int columns = elevationData.GetLength(0);
        int rows = elevationData.GetLength(1);
        if (rows > MaxRows)
            throw new ArgumentException(
                $"A hex grid holds at most {MaxRows} rows (identifiers are column × 100 + row); got {rows}", nameof(elevationData));
        if (varianceData.GetLength(0) != columns || varianceData.GetLength(1) != rows)
            throw new ArgumentException(
                $"Variance data is {varianceData.GetLength(0)} × {varianceData.GetLength(1)}, elevation data {columns} × {rows}",
                nameof(varianceData));
        GenerateGrid(elevationData, varianceData);
    }

    public T? GetCell(HexCoordinates coordinates)
    {
        int row = coordinates.z;
        int column = coordinates.x + row / 2;
        if (_cells is null || !IsCellInsideGrid(column, row)) return null;
        return _cells[column + row * _sizeX];
    }

    public T? GetCell(Vector3 position) => GetCell(HexCoordinates.FromPosition(position));

    /// <exception cref="IndexOutOfRangeException">The index falls outside the cell array.</exception>
    public T GetCell(int xOffset, int zOffset)
    {
        var cells = _cells ?? throw new InvalidOperationException($"Hex grid {name} is not initialized");
        return cells[xOffset + zOffset * _sizeX];
    }

    /// <summary>None for 0, which is read as no identifier even though cell (0, 0) carries it.</summary>
    public T? GetCell(int id) => id == 0 ? null : GetCell(id / 100, id % 100);

    public static int CoordToId(int x, int z) => x * 100 + z;

    public int CoordToIndex(HexCoordinates coordinates) => coordinates.x + coordinates.z / 2 + coordinates.z * _sizeX;

    public bool IsCellInsideGrid(int x, int z) => x >= 0 && x < _sizeX && z >= 0 && z < _sizeZ;

    void GenerateGrid(int[,] elevationData, float[,] varianceData)
    {
        _sizeX = elevationData.GetLength(0);
        _sizeZ = elevationData.GetLength(1);
        var cells = new T[_sizeX * _sizeZ];
        _cells = cells;
        for (int z = 0; z < _sizeZ; z++)
        {
            for (int x = 0; x < _sizeX; x++)
            {
                int i = x + z * _sizeX;
                var coordinates = HexCoordinates.FromOffsetCoordinates(x, z);
                var position = new Vector3((x + z * 0.5f - z / 2) * 2f, 0f, z * RowSpacing);
                var cell = CreateTile(CoordToId(x, z), coordinates, position, elevationData[x, z], varianceData[x, z]);
                cells[i] = cell;
                // East and the northern sides are filled later, from the other cell.
                if (x > 0) cell.SetNeighbor(HexDirection.W, cells[i - 1], true);
                if (z > 0)
                {
                    if ((z & 1) == 1)
                    {
                        cell.SetNeighbor(HexDirection.SW, cells[i - _sizeX], true);
                        if (x < _sizeX - 1) cell.SetNeighbor(HexDirection.SE, cells[i - _sizeX + 1], true);
                    }
                    else
                    {
                        cell.SetNeighbor(HexDirection.SE, cells[i - _sizeX], true);
                        if (x > 0) cell.SetNeighbor(HexDirection.SW, cells[i - _sizeX - 1], true);
                    }
                }
            }
        }
    }
}
