using System.Numerics;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors in its parent's rectangle (y up, origin
/// bottom-left). The anchors mark fractions of the parent's rectangle: equal anchors pin a point and
/// <see cref="sizeDelta"/> is the size; apart, they stretch and <see cref="sizeDelta"/> is what is added to the
/// stretched span. <see cref="anchoredPosition"/> is the pivot's offset from the anchor point, so a parent that
/// changes size carries its children along.
/// <para>
/// The layout is kept current at every change (own fields, parent's rectangle, a new parent) and spreads down only
/// to children whose parent rectangle really changed. The local position stays the truth for the pivot's place, so
/// writes of <see cref="Transform.position"/> (tweens) keep working; the anchored position is read from it.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    // The parent-local point the anchored position is measured from.
    Vector2 _reference;
    Rect _rect = new(-50f, -50f, 100f, 100f);

    // Counts writes of any rect transform's anchors, pivot, size, rectangle or pose, so what was computed from the
    // UI's rects can tell it still holds: an unmoved count means no rect was written at all in between.
    static long s_layoutVersion;

    internal RectTransform(SceneObject owner) : base(owner)
    {
        isRect = true;
        Relayout(anchoredPosition);
    }

    /// <summary>The count of rect changes so far; equal readings mean no rect changed in between.</summary>
    internal static long layoutVersion => Volatile.Read(ref s_layoutVersion);

    internal static void LayoutChanged() => Interlocked.Increment(ref s_layoutVersion);

    /// <summary>Raised after the rectangle's size changed (its own fields, or a parent that stretches it).</summary>
    public event Action<RectTransform>? sizeChanged;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => new(localPosition.X - _reference.X, localPosition.Y - _reference.Y);
        set
        {
            var local = localPosition;
            var wanted = new Vector3(_reference.X + value.X, _reference.Y + value.Y, local.Z);
            if (wanted != local) localPosition = wanted;
        }
    }

    /// <summary>The rectangle in local units, around the pivot (the pivot is the local origin).</summary>
    public Rect rect => _rect;

    /// <summary>The parent's rectangle, or an empty one at the origin for a root or a parent that is no rect.</summary>
    Rect parentRect => parent is RectTransform p ? p._rect : default;

    /// <summary>Sets the size along the anchors' spans so the rectangle is exactly this big.</summary>
    public void SetSize(Vector2 size)
    {
        var span = parentRect.size * (_anchorMax - _anchorMin);
        sizeDelta = size - span;
    }

    /// <summary>
    /// Anchors the rectangle at its parent's top-left corner, sizes it along one axis when asked, and puts its near
    /// edge that far from the corner along the axis (x to the right, y down): what a layout group does to each
    /// child, in place, writing only what differs.
    /// </summary>
    internal void PlaceFromTopLeft(bool horizontal, float distance, float size, bool sized)
    {
        var topLeft = new Vector2(0f, 1f);
        if (_anchorMin != topLeft) anchorMin = topLeft;
        if (_anchorMax != topLeft) anchorMax = topLeft;
        if (sized)
        {
            var delta = _sizeDelta;
            if (horizontal ? delta.X != size : delta.Y != size) sizeDelta = horizontal ? delta with { X = size } : delta with { Y = size };
        }
        var local = localPosition;
        if (horizontal)
        {
            float x = _reference.X + (distance + _rect.width * _pivot.X);
            if (local.X != x) localPosition = local with { X = x };
        }
        else
        {
            float y = _reference.Y + -(distance + _rect.height * (1f - _pivot.Y));
            if (local.Y != y) localPosition = local with { Y = y };
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        GetLocalCorners(corners);
        var matrix = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], matrix);
    }

    /// <summary>The four corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>A world point in this rectangle's local plane (the pivot at the origin).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>A point of this rectangle's local plane in world space.</summary>
    public Vector3 LocalToWorld(Vector2 local) => TransformPoint(new Vector3(local, 0f));

    void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var kept = anchoredPosition;
        field = value;
        // Counted even when the rectangle comes out the same (a parent with no size): the setting itself changed.
        LayoutChanged();
        Relayout(kept);
    }

    internal override void ParentChanged() => Relayout(anchoredPosition);

    /// <summary>
    /// Places the rectangle in its parent's, keeping the given anchored position, and passes a changed rectangle on
    /// to the children.
    /// </summary>
    void Relayout(Vector2 keptAnchoredPosition)
    {
        var parentArea = parentRect;
        var min = parentArea.position + parentArea.size * _anchorMin;
        var span = parentArea.size * (_anchorMax - _anchorMin);
        var size = span + _sizeDelta;
        _reference = min + span * _pivot;
        anchoredPosition = keptAnchoredPosition;
        var next = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (next == _rect) return;
        bool resized = next.size != _rect.size;
        _rect = next;
        LayoutChanged();
        // Indexed: a foreach over the read-only list would box its enumerator on every resize.
        var children = sceneObject.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].transform is RectTransform rect) rect.Relayout(rect.anchoredPosition);
        if (resized) sizeChanged?.Invoke(this);
    }

    internal override void CopyFrom(Transform from)
    {
        base.CopyFrom(from);
        if (from is not RectTransform rect) return;
        anchorMin = rect.anchorMin;
        anchorMax = rect.anchorMax;
        pivot = rect.pivot;
        sizeDelta = rect.sizeDelta;
        anchoredPosition = rect.anchoredPosition;
    }
}
