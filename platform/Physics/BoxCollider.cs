/*
 * Answers bounds, ray and nearest-point queries for a box that may be turned and scaled. Raycast
 * and ClosestPoint carry their input into local space relative to the box's centre, work there
 * against plus and minus half the size, then add the centre back and return to world space.
 * Nothing is cached, so each call follows the current transform and fields.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A box in its object's local space (so it turns and scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var toWorld = transform.localToWorldMatrix;
            var half = size / 2f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            // Bits 0, 1 and 2 of i pick the sign on X, Y and Z: i = 5 gives +X, -Y, +Z. All eight
            // corners are needed because a rotation can make any of them the outermost.
            for (int i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var world = Vector3.Transform(corner, toWorld);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Slab test in the box's local space, where it is axis-aligned.
        var toLocal = transform.worldToLocalMatrix;
        var origin = Vector3.Transform(ray.origin, toLocal) - center;
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        var half = size / 2f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int axis = -1;
        for (int a = 0; a < 3; a++)
        {
            float o = origin[a], d = direction[a], h = half[a];
            // A ray parallel to this pair of faces either misses outright or leaves near and far
            // unchanged; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            // Entry must come before exit: o = 3, d = -1, h = 0.5 gives 3.5 and 2.5, swapped to
            // 2.5 and 3.5.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) { near = t1; axis = a; }
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        // A negative near means the ray starts inside or past the box, so the exit is used; if
        // that is negative too, the box lies behind.
        float t = near >= 0f ? near : far;
        if (t < 0f) return false;
        var localPoint = origin + direction * t;
        var worldPoint = Vector3.Transform(localPoint + center, transform.localToWorldMatrix);
        float distance = Vector3.Distance(ray.origin, worldPoint);
        if (distance > maxDistance) return false;
        var localNormal = Vector3.Zero;
        if (axis >= 0 && near >= 0f) localNormal[axis] = direction[axis] > 0 ? -1f : 1f;
        var normal = localNormal == Vector3.Zero ? -ray.direction : Vector3.Normalize(transform.TransformDirection(localNormal));
        hit = new RaycastHit(this, worldPoint, normal, distance);
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var local = Vector3.Transform(position, transform.worldToLocalMatrix) - center;
        var clamped = Vector3.Clamp(local, -size / 2f, size / 2f);
        return Vector3.Transform(clamped + center, transform.localToWorldMatrix);
    }
}
