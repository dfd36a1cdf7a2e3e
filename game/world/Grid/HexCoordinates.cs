using System.Numerics;

namespace Velmora.World;

/// <summary>Cube coordinates of a cell; y is derived so x + y + z is always 0.</summary>
public readonly struct HexCoordinates : IEquatable<HexCoordinates>
{
    readonly int _x;
    readonly int _z;

    public HexCoordinates(int x, int z)
    {
        _x = x;
        _z = z;
    }

    public int x => _x;
    public int y => -_x - _z;
    public int z => _z;
    public Vector3 toVector => new(x, y, z);

    /// <summary>Odd rows are shifted east, so the cube x falls back by half the row.</summary>
    public static HexCoordinates FromOffsetCoordinates(int x, int z) => new(x - z / 2, z);

    /// <summary>The coordinates of the cell containing a world position; the height is ignored.</summary>
    public static HexCoordinates FromPosition(Vector3 position)
    {
        // Single precision on purpose: positions on a shared edge must fall the same way everywhere.
        float a = position.X * 0.5f;
        float offset = position.Z / 3.4641016f;
        float fx = a - offset;
        float fy = -a - offset;
        float fz = -fx - fy;
        int ix = RoundToEven(fx);
        int iy = RoundToEven(fy);
        int iz = RoundToEven(fz);
        if (ix + iy + iz != 0)
        {
            float dx = MathF.Abs(fx - ix);
            float dy = MathF.Abs(fy - iy);
            float dz = MathF.Abs(fz - iz);
            if (dx > dy && dx > dz) ix = -iy - iz;
            else if (dz > dy) iz = -ix - iy;
        }
        return new HexCoordinates(ix, iz);
    }

    public int DistanceTo(HexCoordinates other) =>
        (Math.Abs(x - other.x) + Math.Abs(y - other.y) + Math.Abs(z - other.z)) / 2;

    public bool Equals(HexCoordinates other) => _x == other._x && _z == other._z;

    public override bool Equals(object? obj) => obj is HexCoordinates other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_x, _z);

    public static bool operator ==(HexCoordinates left, HexCoordinates right) => left.Equals(right);

    public static bool operator !=(HexCoordinates left, HexCoordinates right) => !left.Equals(right);

    public override string ToString() => string.Format("({0}, {1}, {2})", x, y, z);

    static int RoundToEven(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);
}
