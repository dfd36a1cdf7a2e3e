/*
 * Treats the rectangle as the local plane Y = 0, with size.X measured along local X and size.Y
 * along local Z. Raycast meets the endless plane in world space first, and Inside then checks the
 * point against the rectangle in local space. Both faces can be hit.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A flat rectangle through its object's origin, facing its up axis (the ground under a map); a size of 0 on an
/// axis makes it endless along that axis.
/// </summary>
public sealed class PlaneCollider : Collider
{
    public Vector2 size = new(10f, 10f);

    Vector3 normal => Vector3.Normalize(transform.up);

    public override Bounds bounds
    {
        get
        {
            // An endless axis gets a half-length of 1e6 so the box stays finite: size (10, 0)
            // gives half (5, 0, 1e6).
            var half = new Vector3(size.X == 0f ? 1e6f : size.X / 2f, 0f, size.Y == 0f ? 1e6f : size.Y / 2f);
            var a = transform.TransformPoint(-half);
            var b = transform.TransformPoint(half);
            var c = transform.TransformPoint(new Vector3(-half.X, 0f, half.Z));
            var d = transform.TransformPoint(new Vector3(half.X, 0f, -half.Z));
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var n = normal;
        float denominator = Vector3.Dot(n, ray.direction);
        if (MathF.Abs(denominator) < 1e-9f) return false;
        // The ray's direction has unit length, so t is already the world distance and compares
        // directly with maxDistance.
        float t = Vector3.Dot(transform.position - ray.origin, n) / denominator;
        if (t < 0f || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        if (!Inside(point)) return false;
        // A negative denominator means the ray travels against n; otherwise n is flipped, so the
        // reported normal faces the ray's origin.
        hit = new RaycastHit(this, point, denominator < 0f ? n : -n, t);
        return true;
    }

    bool Inside(Vector3 worldPoint)
    {
        var local = transform.InverseTransformPoint(worldPoint);
        return (size.X == 0f || MathF.Abs(local.X) <= size.X / 2f) && (size.Y == 0f || MathF.Abs(local.Z) <= size.Y / 2f);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var local = transform.InverseTransformPoint(position);
        local.Y = 0f;
        // A size of 0 skips the clamp, which would otherwise pull each point to the centre line.
        if (size.X > 0f) local.X = Math.Clamp(local.X, -size.X / 2f, size.X / 2f);
        if (size.Y > 0f) local.Z = Math.Clamp(local.Z, -size.Y / 2f, size.Y / 2f);
        return transform.TransformPoint(local);
    }
}
