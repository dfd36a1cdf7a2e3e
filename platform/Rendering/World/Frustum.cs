using System.Numerics;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>
/// The six planes bounding what a camera sees, taken from its world-to-clip matrix (row vectors, clip z in −w..w).
/// Each plane keeps the inside where dot(normal, p) + d ≥ 0.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    // The planes' normals made positive, so a box's reach toward a plane is one dot product with its extents.
    readonly Vector4 _leftAbs, _rightAbs, _bottomAbs, _topAbs, _nearAbs, _farAbs;

    Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
        _leftAbs = AbsNormal(left);
        _rightAbs = AbsNormal(right);
        _bottomAbs = AbsNormal(bottom);
        _topAbs = AbsNormal(top);
        _nearAbs = AbsNormal(near);
        _farAbs = AbsNormal(far);
    }

    static Vector4 AbsNormal(Vector4 plane) => Vector4.Abs(plane) with { W = 0f };

    /// <summary>The frustum of <c>worldToCamera * projection</c>.</summary>
    public static Frustum FromMatrix(in Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        // With clip = v * M, each clip coordinate is v dotted with a column of M.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(
            Normalize(cw + cx), Normalize(cw - cx),
            Normalize(cw + cy), Normalize(cw - cy),
            Normalize(cw + cz), Normalize(cw - cz));
    }

    /// <summary>Plane i (0..5: left, right, bottom, top, near, far) as (normal, d).</summary>
    public Vector4 GetPlane(int index) => index switch
    {
        0 => _left,
        1 => _right,
        2 => _bottom,
        3 => _top,
        4 => _near,
        5 => _far,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"A frustum has planes 0..5, not {index}."),
    };

    public bool Contains(Vector3 point) =>
        Side(_left, point) >= 0f && Side(_right, point) >= 0f && Side(_bottom, point) >= 0f &&
        Side(_top, point) >= 0f && Side(_near, point) >= 0f && Side(_far, point) >= 0f;

    /// <summary>
    /// False only when the box lies wholly outside one plane; a box near a corner may pass without touching the
    /// frustum, which is the usual price of a cheap test.
    /// </summary>
    public bool Intersects(in Bounds box) => Intersects(box.center, box.size * 0.5f);

    /// <summary>The same test for a box given by its centre and half-size.</summary>
    internal bool Intersects(Vector3 boxCenter, Vector3 boxExtents)
    {
        var center = new Vector4(boxCenter, 1f);
        var extents = new Vector4(boxExtents, 0f);
        return Vector4.Dot(_left, center) + Vector4.Dot(_leftAbs, extents) >= 0f &&
               Vector4.Dot(_right, center) + Vector4.Dot(_rightAbs, extents) >= 0f &&
               Vector4.Dot(_bottom, center) + Vector4.Dot(_bottomAbs, extents) >= 0f &&
               Vector4.Dot(_top, center) + Vector4.Dot(_topAbs, extents) >= 0f &&
               Vector4.Dot(_near, center) + Vector4.Dot(_nearAbs, extents) >= 0f &&
               Vector4.Dot(_far, center) + Vector4.Dot(_farAbs, extents) >= 0f;
    }

    /// <summary>Whether both have the same planes, so every box meets them alike.</summary>
    internal bool SameAs(in Frustum other) =>
        _left == other._left && _right == other._right && _bottom == other._bottom &&
        _top == other._top && _near == other._near && _far == other._far;

    static float Side(Vector4 plane, Vector3 point) => plane.X * point.X + plane.Y * point.Y + plane.Z * point.Z + plane.W;

    static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
