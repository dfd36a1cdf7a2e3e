/*
 * Stores a corner and a size, and derives the far edges, centre and containment from them on each
 * read, so a changed field shows at once. Equality is exact, field by field, and both operators go
 * through Equals.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
[Serializable]
public struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float x = x;
    public float y = y;
    public float width = width;
    public float height = height;

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// Minimum edges are in and maximum edges out, so rectangles side by side don't both claim a
    /// shared edge: from x 0 with width 10, 0 is inside and 10 is not.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < xMax && point.Y >= y && point.Y < yMax;

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
