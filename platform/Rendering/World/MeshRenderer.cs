using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// Draws a model at its object's transform, while enabled and on a layer the camera sees: each material slot draws
/// the model's parts marked with that slot.
/// </summary>
public sealed class MeshRenderer : Component
{
    [field: Serialized]
    public Model? model
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>
    /// The first material slot. Content from before slots names only this one ("material"); it is then the
    /// renderer's one slot. Setting it replaces slot 0 and keeps the others.
    /// </summary>
    [field: Serialized]
    public Material? material
    {
        get
        {
            // Read once into the slots; from then on the slots alone hold it. Beside listed slots it is ignored,
            // and kept aside for the content check when it disagrees with their first.
            if (field is not null)
            {
                if (_sharedMaterials is not { Length: > 0 }) _sharedMaterials = [field];
                else if (!ReferenceEquals(field, _sharedMaterials[0])) ignoredMaterial = field;
                field = null;
            }
            return _sharedMaterials is { Length: > 0 } slots ? slots[0] : null;
        }
        set
        {
            var slots = this.slots;
            // Reading the slots folded the content's value in; only the slots hold slot 0 now.
            field = null;
            if (slots.Length > 0 ? ReferenceEquals(slots[0], value) : value is null) return;
            // The slots array is this renderer's own (copied in, and copied by cloning), so it changes in place.
            if (slots.Length > 0) slots[0] = value;
            else _sharedMaterials = [value];
            world?.Changed(this);
            figure?.PartChanged();
        }
    }

    /// <summary>A "material" from content that listed slots starting with another; <see cref="MeshRendererContentRule"/> reports it.</summary>
    internal Material? ignoredMaterial;

    // The material slots in order; content lists them as "_sharedMaterials". With none listed, "material" alone is
    // the one slot.
    [Serialized] Material?[]? _sharedMaterials = [];

    /// <summary>
    /// A copy of the material slots, in order; a model part marked slot i is drawn with element i. Change a slot by
    /// reading the array, replacing the element and writing it back; the renderer keeps a copy of what it is given.
    /// A part whose slot is past the end, or holds no material, is not drawn.
    /// </summary>
    public Material?[] sharedMaterials
    {
        get => [.. slots];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (slots.AsSpan().SequenceEqual(value)) return;
            _sharedMaterials = [.. value];
            world?.Changed(this);
            figure?.PartChanged();
        }
    }

    /// <summary>How many material slots the renderer has.</summary>
    public int materialCount => slots.Length;

    /// <summary>The material in a slot, or null past the last one.</summary>
    public Material? GetSharedMaterial(int slot)
    {
        var slots = this.slots;
        return (uint)slot < (uint)slots.Length ? slots[slot] : null;
    }

    /// <summary>The slots as held, without a copy: the world renderer reads them when the renderer changed.</summary>
    internal Material?[] slots
    {
        get
        {
            _ = material;
            return _sharedMaterials ?? [];
        }
    }

    /// <summary>Whether any slot holds a material, so the renderer may draw something.</summary>
    internal bool hasMaterial
    {
        get
        {
            foreach (var slot in slots)
                if (slot is not null) return true;
            return false;
        }
    }

    // The world renderer hears of a new model at once, so the next frame draws it.
    void Change<T>(ref T? field, T? value) where T : class
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        world?.Changed(this);
        figure?.PartChanged();
    }

    // The far figure this renderer is a part of, told when its model or materials change.
    internal FarFigure? figure;

    // The world renderer's bookkeeping: the world holding it (null when not registered) and its slot there.
    internal WorldRenderer? world;
    internal int worldIndex = -1;

    // The chain of renderers on one transform, which tells them when it moves.
    internal Transform? linkedTransform;
    internal MeshRenderer? nextOnTransform;

    // The world box is kept until the transform's stamp or the mesh changes.
    Mesh? _boundsMesh;
    long _boundsVersion = -1;
    Bounds _worldBounds;

    // A model that failed to build is logged once and skipped until the renderer gets another model.
    internal Model? failedModel;

    /// <summary>The box around the model's mesh in world space; an empty box at the object's position without a model.</summary>
    public Bounds worldBounds
    {
        get
        {
            var mesh = model?.mesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            long version = t.worldVersion;
            if (version != _boundsVersion || !ReferenceEquals(mesh, _boundsMesh))
            {
                var matrix = t.localToWorldMatrix;
                var extents = WorldExtents(mesh.bounds, matrix, out var center);
                _worldBounds = new Bounds(center, extents * 2f);
                _boundsVersion = version;
                _boundsMesh = mesh;
            }
            return _worldBounds;
        }
    }

    /// <summary>The half-size of the world box around <paramref name="local"/> placed by <paramref name="m"/>, and its centre.</summary>
    internal static Vector3 WorldExtents(in Bounds local, in Matrix4x4 m, out Vector3 center)
    {
        center = Vector3.Transform(local.center, m);
        var e = local.size * 0.5f;
        // Each world half-extent is the local extents against the absolute matrix row that feeds that axis.
        return new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
    }

    internal void TransformChanged() => world?.Moved(worldIndex, linkedTransform!);

    internal void TransformReplaced() => world?.Replaced(worldIndex, linkedTransform!);

    internal void LayerChanged() => world?.Changed(this);

    /// <summary>Joins the chain of the transform it draws at, to hear when that moves.</summary>
    internal void LinkTransform()
    {
        var t = transform;
        linkedTransform = t;
        nextOnTransform = t.firstRenderer;
        t.firstRenderer = this;
    }

    internal void UnlinkTransform()
    {
        var t = linkedTransform;
        if (t is null) return;
        if (ReferenceEquals(t.firstRenderer, this)) t.firstRenderer = nextOnTransform;
        else
            for (var r = t.firstRenderer; r is not null; r = r.nextOnTransform)
                if (ReferenceEquals(r.nextOnTransform, this))
                {
                    r.nextOnTransform = nextOnTransform;
                    break;
                }
        linkedTransform = null;
        nextOnTransform = null;
    }

    protected override void OnEnable() => GameLoop.Require().world.Add(this);

    protected override void OnDisable() => GameLoop.current?.world.Remove(this);
}
