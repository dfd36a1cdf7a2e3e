using System.Numerics;

namespace Platform.Physics;

/// <summary>An endless plane: the points p with dot(normal, p) + distance = 0, normal of unit length.</summary>
public readonly struct Plane
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        this.normal = Vector3.Normalize(normal);
        distance = -Vector3.Dot(this.normal, point);
    }

    public Vector3 normal { get; }

    /// <summary>Signed distance of the plane from the origin, against the normal.</summary>
    public float distance { get; }

    /// <summary>Signed distance of a point from the plane; positive on the normal's side.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + distance;

    /// <summary>
    /// Where the ray's line meets the plane, as a distance along the ray. True only for a hit in front of the
    /// origin; behind it <paramref name="enter"/> is negative, and 0 for a ray parallel to the plane.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, normal);
        float toPlane = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = toPlane / along;
        return enter > 0f;
    }

    public override string ToString() => $"Plane({normal}, {distance})";
}
