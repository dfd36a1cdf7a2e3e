using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Draws a model with a material at its object's transform, while enabled and on a layer the camera sees.</summary>
public sealed class MeshRenderer : Component
{
    public Model? model;
    public Material? material;

    // The world renderer's bookkeeping: the slot in its list and the batch it last went into.
    internal int worldIndex = -1;
    internal RenderBatch? batch;

    // The world box is kept until the transform's stamp or the mesh changes: static scenery costs one compare a frame.
    Mesh? _boundsMesh;
    long _boundsVersion = -1;
    Bounds _worldBounds;
    Matrix4x4 _worldMatrix;

    // A model that failed to build is logged once and skipped until the renderer gets another model.
    internal Model? failedModel;

    /// <summary>The box around the model's mesh in world space; an empty box at the object's position without a model.</summary>
    public Bounds worldBounds
    {
        get
        {
            var mesh = model?.mesh;
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            Refresh(mesh);
            return _worldBounds;
        }
    }

    /// <summary>The world matrix and box for <paramref name="mesh"/>, recomputed only when the transform moved.</summary>
    internal ref readonly Matrix4x4 Placement(Mesh mesh, out Bounds bounds)
    {
        Refresh(mesh);
        bounds = _worldBounds;
        return ref _worldMatrix;
    }

    void Refresh(Mesh mesh)
    {
        var t = transform;
        long version = t.worldVersion;
        if (version == _boundsVersion && ReferenceEquals(mesh, _boundsMesh)) return;
        _worldMatrix = t.localToWorldMatrix;
        _worldBounds = Transformed(mesh.bounds, _worldMatrix);
        _boundsVersion = version;
        _boundsMesh = mesh;
    }

    static Bounds Transformed(Bounds local, in Matrix4x4 m)
    {
        var center = Vector3.Transform(local.center, m);
        var e = local.size * 0.5f;
        // Each world half-extent is the local extents against the absolute matrix row that feeds that axis.
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    protected override void OnEnable() => GameLoop.Require().world.Add(this);

    protected override void OnDisable() => GameLoop.current?.world.Remove(this);
}
