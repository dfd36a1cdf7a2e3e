using System.Numerics;

namespace Platform.Pathfinding;

/// <summary>
/// A position on the path-finding grid: world coordinates times 1000, rounded to the nearest integer, halves to even.
/// Two positions that round to the same point are the same node.
/// </summary>
public readonly record struct Int3(int x, int y, int z)
{
    public const int Precision = 1000;
    public const float PrecisionFactor = 0.001f;

    public static Int3 FromWorld(Vector3 position) => new(Scale(position.X), Scale(position.Y), Scale(position.Z));

    public Vector3 ToWorld() => new(x * PrecisionFactor, y * PrecisionFactor, z * PrecisionFactor);

    /// <summary>The length of the integer vector, in double precision.</summary>
    public double magnitude => Math.Sqrt((double)x * x + (double)y * y + (double)z * z);

    /// <summary>The length taken in double, converted to float and rounded half to even.</summary>
    public int costMagnitude => (int)MathF.Round((float)magnitude, MidpointRounding.ToEven);

    public static Int3 operator -(Int3 a, Int3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Int3 operator +(Int3 a, Int3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    static int Scale(float value) => (int)MathF.Round(value * Precision, MidpointRounding.ToEven);

    public override string ToString() => $"({x}, {y}, {z})";
}
