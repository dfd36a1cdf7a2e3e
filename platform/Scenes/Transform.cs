using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is left-handed:
/// +x east, +y up, +z north (forward); conversion to the renderer's axes happens in the render backend only.
/// The world matrix is cached: a change of pose or parent marks the transform and its descendants dirty, and the
/// next read recomputes it. A dirty transform's descendants are always dirty too, so a clean one can trust its cache.
/// </summary>
public class Transform
{
    // Stamps come from one counter so a stamp never repeats, even across transforms replaced on the same object.
    static long s_lastWorldVersion;

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    Matrix4x4 _localToWorld;
    bool _dirty = true;
    long _worldVersion;
    Matrix4x4 _worldToLocal;
    long _inverseVersion = -1;

    // The parent's transform as the last recompute found it, so a recompute needn't go through the scene objects.
    // Every change of parent passes through MarkDirty, which makes the next recompute look again.
    Transform? _parentForWorld;
    bool _parentKnown;

    // A rect transform's world pose is part of the UI's layout, which caches count the changes of.
    private protected bool isRect;

    // The registered renderers drawing at this transform, chained through MeshRenderer.nextOnTransform. They are
    // told when the world matrix goes stale, so the world renderer needn't ask every transform every frame.
    internal MeshRenderer? firstRenderer;

    /// <summary>
    /// The children's transforms, kept by the scene object alongside its children, so the dirty walk goes from
    /// transform to transform without passing through the scene objects.
    /// </summary>
    internal readonly List<Transform> childTransforms = [];

    // The children recomputed since this transform was last marked: marking reaches only these, the other children
    // are dirty already (a far walker's hidden parts stay dirty while its root is written again and again, so the
    // root needn't read them). A chain through the children themselves, so listing allocates nothing.
    Transform? _cleanChild;
    Transform? _nextClean;
    bool _listedClean;

    // A rect child counts every write of its parent's pose, so a parent with one visits all its children each time.
    int _rectChildren;

    /// <summary>
    /// The world renderer's stamp of the stretch of renders in which something at or below this transform was drawn.
    /// Set when a renderer below comes into view, not every frame; when one below leaves, <see cref="seenDoubt"/>
    /// takes the same stamp, and the renderer looks again the next time it is asked.
    /// </summary>
    internal long seenStamp;
    internal long seenDoubt;

    internal Transform(SceneObject owner)
    {
        sceneObject = owner;
        // A transform replacing another (a rect transform) starts dirty, so its children must be dirty as well.
        foreach (var child in owner.children)
        {
            child.transform.MarkDirty();
            // Listed as clean under the transform replaced; dirty now, and listed here once recomputed.
            child.transform._listedClean = false;
        }
        if (owner.transform is { } replaced)
        {
            childTransforms.AddRange(replaced.childTransforms);
            _rectChildren = replaced._rectChildren;
        }
        // Its renderers move over with it and read it afresh.
        if (owner.transform is { firstRenderer: { } renderers } previous)
        {
            previous.firstRenderer = null;
            firstRenderer = renderers;
            for (var r = renderers; r is not null; r = r.nextOnTransform)
            {
                r.linkedTransform = this;
                r.TransformReplaced();
            }
        }
    }

    public SceneObject sceneObject { get; }

    public Transform? parent => sceneObject.parent?.transform;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            positionWrites++;
            Invalidate();
        }
    }

    /// <summary>Counts writes of the position, equal values included, so a writer can tell whether another wrote since.</summary>
    internal int positionWrites { get; private set; }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    /// <summary>Scale, then rotation, then translation.</summary>
    public Matrix4x4 localMatrix
    {
        get
        {
            var s = _localScale;
            var p = _localPosition;
            var q = _localRotation;
            var r = Matrix4x4.CreateFromQuaternion(q);
            // Zero times infinity or NaN spreads through the full products; such a pose takes the long way.
            if (!(IsFinite(s) && IsFinite(p) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)))
                return Matrix4x4.CreateScale(s) * r * Matrix4x4.CreateTranslation(p);
            // The three products written out: each scaled rotation row, then the position. Adding zero turns -0 into
            // +0, as the zero terms of the full products do, so the result is the same to the bit.
            return new Matrix4x4(
                s.X * r.M11 + 0f, s.X * r.M12 + 0f, s.X * r.M13 + 0f, 0f,
                s.Y * r.M21 + 0f, s.Y * r.M22 + 0f, s.Y * r.M23 + 0f, 0f,
                s.Z * r.M31 + 0f, s.Z * r.M32 + 0f, s.Z * r.M33 + 0f, 0f,
                p.X + 0f, p.Y + 0f, p.Z + 0f, 1f);
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Changes whenever the world matrix is recomputed to a different value; equal stamps mean an equal matrix, so
    /// whatever is derived from it (world bounds) can be kept until the stamp moves.
    /// </summary>
    public long worldVersion
    {
        get
        {
            if (_dirty) Recompute();
            return _worldVersion;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var version = worldVersion;
            if (_inverseVersion != version)
            {
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseVersion = version;
            }
            return _worldToLocal;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion rotation
    {
        get => parent is { } p ? p.rotation * _localRotation : _localRotation;
        set => localRotation = parent is { } p ? Quaternion.Inverse(p.rotation) * value : value;
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, exact for hierarchies without skew.</summary>
    public Vector3 lossyScale => parent is { } p ? p.lossyScale * _localScale : _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>
    /// The position this transform would report after its <see cref="position"/> is set to the given one, computed
    /// the way setting and reading it would (through the parent's matrices) but moving nothing: a caller holding a
    /// move back keeps to the same rounding as one that makes it.
    /// </summary>
    internal Vector3 PositionOnceSetTo(Vector3 worldPosition)
    {
        // The parent as the last recompute found it, when known, saves going through two scene objects.
        if ((_parentKnown ? _parentForWorld : parent) is not { } p) return worldPosition + Vector3.Zero;
        var local = p.InverseTransformPoint(worldPosition);
        // Only the translation row of the local matrix reaches the world translation.
        var translation = new Matrix4x4(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, local.X + 0f, local.Y + 0f, local.Z + 0f, 1f);
        return (translation * p.localToWorldMatrix).Translation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - position;
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void Translate(Vector3 worldOffset) => position += worldOffset;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    // Convenience views of the owner's hierarchy, as scene code usually walks transforms.
    public int childCount => sceneObject.childCount;

    public Transform GetChild(int index) => sceneObject.GetChild(index).transform;

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        sceneObject.SetParent(newParent?.sceneObject, worldPositionStays);

    /// <summary>The scene object keeps the list of children's transforms through these, in step with its children.</summary>
    internal void AddChild(Transform child) => InsertChild(childTransforms.Count, child);

    internal void InsertChild(int index, Transform child)
    {
        childTransforms.Insert(index, child);
        if (child.isRect) _rectChildren++;
        // One taken out and put back (a new sibling order) may be clean.
        if (!child._dirty) ListClean(child);
    }

    internal void RemoveChild(Transform child)
    {
        if (!childTransforms.Remove(child)) return;
        if (child.isRect) _rectChildren--;
        Unlist(child);
    }

    /// <summary>A child's transform was replaced by another (a rect transform) at the same place.</summary>
    internal void ReplaceChild(Transform replaced, Transform by)
    {
        childTransforms[childTransforms.IndexOf(replaced)] = by;
        if (replaced.isRect) _rectChildren--;
        if (by.isRect) _rectChildren++;
        Unlist(replaced);
        if (!by._dirty) ListClean(by);
    }

    void ListClean(Transform child)
    {
        if (child._listedClean) return;
        child._listedClean = true;
        child._nextClean = _cleanChild;
        _cleanChild = child;
    }

    void Unlist(Transform child)
    {
        if (!child._listedClean) return;
        child._listedClean = false;
        if (ReferenceEquals(_cleanChild, child)) _cleanChild = child._nextClean;
        else
            for (var t = _cleanChild; t is not null; t = t._nextClean)
                if (ReferenceEquals(t._nextClean, child))
                {
                    t._nextClean = child._nextClean;
                    break;
                }
        child._nextClean = null;
    }

    internal void CopyLocalPose(Transform from)
    {
        _localPosition = from._localPosition;
        positionWrites++;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Marks this transform and its descendants for recomputing, and makes the next recompute look its parent up
    /// again: the scene object calls this when the parent changes.
    /// </summary>
    internal void MarkDirty()
    {
        _parentKnown = false;
        CarrySeenUp();
        Invalidate();
    }

    /// <summary>
    /// Whatever was drawn below this transform is now below its parents too, or no longer below the old ones: both
    /// chains take this transform's stamp in doubt (a later stamp is left alone), so the renderer looks again.
    /// </summary>
    void CarrySeenUp()
    {
        long stamp = seenStamp;
        if (stamp == 0) return;
        for (var t = parent; t is not null; t = t.parent)
        {
            if (t.seenStamp > stamp) continue;
            t.seenStamp = stamp;
            t.seenDoubt = stamp;
        }
    }

    /// <summary>Marks this transform and its descendants for recomputing; an already dirty subtree is left as it is.</summary>
    void Invalidate()
    {
        // Every write of a rect's pose counts, stale or not, so an unmoved count means no rect was written at all.
        if (isRect) RectTransform.LayoutChanged();
        if (_dirty) return;
        _dirty = true;
        for (var r = firstRenderer; r is not null; r = r.nextOnTransform) r.TransformChanged();
        // With a rect child every child is visited; otherwise only the listed ones, the rest are dirty already.
        bool all = _rectChildren > 0;
        // Every listed child is marked, so none stays listed; marking recomputes nothing, so none joins meanwhile.
        var clean = _cleanChild;
        _cleanChild = null;
        while (clean is not null)
        {
            var next = clean._nextClean;
            clean._nextClean = null;
            clean._listedClean = false;
            if (!all) clean.Invalidate();
            clean = next;
        }
        if (all)
            foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(childTransforms)) child.Invalidate();
    }

    // About a transform's size: its pose, both matrices and their stamps.
    const int PrefetchedBytes = 256;

    /// <summary>Asks for this transform's pose and matrices ahead of a read (see <see cref="CacheHint"/>).</summary>
    internal void Prefetch() => CacheHint.Prefetch(this, 0, PrefetchedBytes);

    /// <summary>The same, from a static call: an instance call reads the object to check it, waiting for it.</summary>
    internal static void Prefetch(Transform? transform) => CacheHint.Prefetch(transform, 0, PrefetchedBytes);

    /// <summary>Asks for the parent's pose and matrices, when the last recompute found the parent, ahead of a read.</summary>
    internal void PrefetchParent()
    {
        if (_parentKnown) CacheHint.Prefetch(_parentForWorld, 0, PrefetchedBytes);
    }

    /// <summary>
    /// Stamps this transform and its ancestors as seen; stops at one stamped already and not in doubt, whose own
    /// ancestors a renderer below it stamped.
    /// </summary>
    internal void MarkSeen(long stamp)
    {
        for (var t = this; t is not null && (t.seenStamp != stamp || t.seenDoubt == stamp); t = t._parentKnown ? t._parentForWorld : t.parent)
        {
            t.seenStamp = stamp;
            t.seenDoubt = 0;
        }
    }

    /// <summary>A renderer at this transform left the view: it and its ancestors stamped so are in doubt, all the way up.</summary>
    internal void DoubtSeen(long stamp)
    {
        for (var t = this; t is not null; t = t._parentKnown ? t._parentForWorld : t.parent)
            if (t.seenStamp == stamp) t.seenDoubt = stamp;
    }

    void Recompute()
    {
        if (!_parentKnown)
        {
            _parentForWorld = parent;
            _parentKnown = true;
        }
        var local = localMatrix;
        var world = local;
        if (_parentForWorld is { } p)
        {
            world = local * p.localToWorldMatrix;
            // A clean child must be marked again when its parent is.
            p.ListClean(this);
        }
        _dirty = false;
        if (world == _localToWorld && _worldVersion != 0) return;
        _localToWorld = world;
        _worldVersion = ++s_lastWorldVersion;
    }

    internal virtual void CopyFrom(Transform from) => CopyLocalPose(from);

    /// <summary>Called once the object hangs under another parent (or none), before a kept world pose is restored.</summary>
    internal virtual void ParentChanged() { }
}
