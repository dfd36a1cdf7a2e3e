/*
 * Keeps a box as centre and size and works out its corners on each read, so boxes found as two
 * corners come in through FromMinMax; points on a face count as contained.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size / 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);
}
