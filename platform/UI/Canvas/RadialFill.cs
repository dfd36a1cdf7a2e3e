using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A share of a rectangle swept round its centre, drawn as a fan of triangles: the centre, the edge point where the
/// sweep starts, every corner it passes and the edge point where it ends. Angles are taken in the rectangle squashed
/// to a square, so an eighth always reaches a corner, whatever the rectangle's shape.
/// </summary>
internal static class RadialFill
{
    public static void Draw(IUIDrawBackend backend, Texture? texture, Rect area, Rect uv, Color tint, float amount, int origin, bool clockwise)
    {
        var centre = area.center;
        var half = area.size / 2f;
        if (half.X <= 0f || half.Y <= 0f) return;
        var square = Vector2.One;
        // Angles in radians, counter-clockwise from +x; the origins are bottom, right, top, left.
        float start = (origin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float sweep = amount * 2f * MathF.PI;
        float sense = clockwise ? -1f : 1f;

        // The corners the sweep passes, as distances along it, in order (at most four: a tiny insertion sort).
        Span<float> passed = stackalloc float[4];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 1 or 2 ? 1f : -1f, i >= 2 ? -1f : 1f);
            float along = Wrap(sense * (MathF.Atan2(corner.Y, corner.X) - start));
            if (along <= 0f || along >= sweep) continue;
            int at = count++;
            while (at > 0 && passed[at - 1] > along) { passed[at] = passed[at - 1]; at--; }
            passed[at] = along;
        }

        var previous = centre + half * EdgePoint(square, start);
        for (int i = 0; i <= count; i++)
        {
            float along = i < count ? passed[i] : sweep;
            var next = centre + half * EdgePoint(square, start + sense * along);
            backend.DrawTriangle(texture, centre, previous, next, UvOf(centre, area, uv), UvOf(previous, area, uv), UvOf(next, area, uv), tint);
            previous = next;
        }
    }

    static float Wrap(float angle)
    {
        float full = 2f * MathF.PI;
        angle %= full;
        return angle < 0f ? angle + full : angle;
    }

    /// <summary>Where the ray from the centre at this angle leaves a rectangle of these half sizes around the origin.</summary>
    static Vector2 EdgePoint(Vector2 half, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return direction * MathF.Min(tx, ty);
    }

    static Vector2 UvOf(Vector2 point, Rect area, Rect uv) =>
        new(uv.x + (point.X - area.x) / area.width * uv.width, uv.y + (point.Y - area.y) / area.height * uv.height);
}
