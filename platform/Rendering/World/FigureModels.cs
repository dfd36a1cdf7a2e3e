using System.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Merges a figure's part renderers into one model, each part's primitives placed by its rest pose and marked with
/// one slot per distinct material. Figures made from the same models, poses and material pattern share one merged
/// model, so far figures of one kind batch into one draw per material.
/// </summary>
static class FigureModels
{
    static readonly object s_lock = new();
    static readonly Dictionary<Key, Model> s_merged = [];
    static readonly Dictionary<SlotKey, Mesh> s_slotMeshes = [];

    /// <summary>
    /// The merged model of the parts marked in <paramref name="use"/>, and the materials its slots take; null with
    /// the reason when a part's pose can't be carried into a model part or the parts use too many materials.
    /// </summary>
    public static Model? Merge(List<MeshRenderer> parts, Matrix4x4[] rest, bool[] use, out Material?[] materials, out string? refusal)
    {
        var slots = new List<Material>();
        var models = new List<Model>();
        var poses = new List<Matrix4x4>();
        var slotOfPart = new List<int>();
        var merged = new List<ModelPart>();
        materials = [];
        for (int i = 0; i < parts.Count; i++)
        {
            if (!use[i]) continue;
            var renderer = parts[i];
            var model = renderer.model!;
            if (!Matrix4x4.Decompose(rest[i], out var scale, out var turn, out var offset))
            {
                refusal = $"part {i} ({renderer.sceneObject.name}) has a pose with no scale and turn";
                return null;
            }
            bool even = MathF.Abs(scale.X - scale.Y) <= 1e-5f * MathF.Abs(scale.X) && MathF.Abs(scale.X - scale.Z) <= 1e-5f * MathF.Abs(scale.X);
            models.Add(model);
            poses.Add(rest[i]);
            foreach (var part in model.parts)
            {
                if (part is null) continue;
                var material = renderer.GetSharedMaterial(part.slot);
                int slot = -1;
                if (material is not null)
                {
                    slot = slots.FindIndex(m => ReferenceEquals(m, material));
                    if (slot < 0)
                    {
                        if (slots.Count == Model.MaxSlots)
                        {
                            refusal = $"its parts use more than {Model.MaxSlots} materials";
                            return null;
                        }
                        slot = slots.Count;
                        slots.Add(material);
                    }
                }
                slotOfPart.Add(slot);
                // A part not drawn by its renderer (an empty slot) is left out here too.
                if (slot < 0) continue;
                if (!even && part.rotation != Vector3.Zero)
                {
                    refusal = $"part {i} ({renderer.sceneObject.name}) is stretched unevenly over a turned primitive";
                    return null;
                }
                var turned = Quaternion.Concatenate(Rotations.Euler(part.rotation), turn);
                merged.Add(new ModelPart
                {
                    shape = part.shape,
                    color = part.color,
                    position = Vector3.Transform(part.position, rest[i]),
                    rotation = Rotations.ToEuler(turned),
                    scale = part.scale * scale,
                    slot = slot,
                });
            }
        }
        refusal = null;
        materials = [.. slots];
        var key = new Key([.. models], [.. poses], [.. slotOfPart]);
        lock (s_lock)
        {
            if (!s_merged.TryGetValue(key, out var model))
            {
                model = new Model { name = $"Figure of {string.Join(", ", models.Select(m => m.name))}", parts = merged };
                model.ShareMeshes(model.mesh, SlotMeshes(merged, slots.Count, model.mesh));
                s_merged.Add(key, model);
            }
            return model;
        }
    }

    // Figures of different kinds often draw one slot alike (the same head in the skin's material): one mesh for it
    // lets them share a batch. Called under the lock.
    static Mesh[] SlotMeshes(List<ModelPart> parts, int slotCount, Mesh whole)
    {
        if (slotCount <= 1) return [whole];
        var meshes = new Mesh[slotCount];
        var ofSlot = new List<ModelPart>();
        for (int slot = 0; slot < slotCount; slot++)
        {
            ofSlot.Clear();
            foreach (var part in parts)
                if (part.slot == slot) ofSlot.Add(part);
            var key = new SlotKey([.. ofSlot.Select(p => (p.shape, p.color, p.position, p.rotation, p.scale))]);
            if (!s_slotMeshes.TryGetValue(key, out var mesh)) s_slotMeshes.Add(key, mesh = MeshBuilder.Build(ofSlot));
            meshes[slot] = mesh;
        }
        return meshes;
    }

    /// <summary>The primitives of one slot, as they are built.</summary>
    sealed class SlotKey((PrimitiveShape, Color, Vector3, Vector3, Vector3)[] parts) : IEquatable<SlotKey>
    {
        readonly (PrimitiveShape, Color, Vector3, Vector3, Vector3)[] _parts = parts;

        public bool Equals(SlotKey? other) => other is not null && _parts.AsSpan().SequenceEqual(other._parts);

        public override bool Equals(object? obj) => obj is SlotKey key && Equals(key);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            foreach (var part in _parts) hash.Add(part);
            return hash.ToHashCode();
        }
    }

    /// <summary>What a merged model is made of: the part models by identity, their poses, and each primitive's slot.</summary>
    sealed class Key(Model[] models, Matrix4x4[] poses, int[] slots) : IEquatable<Key>
    {
        readonly Model[] _models = models;
        readonly Matrix4x4[] _poses = poses;
        readonly int[] _slots = slots;

        public bool Equals(Key? other) =>
            other is not null && _models.AsSpan().SequenceEqual(other._models, ReferenceEqualityComparer.Instance)
            && _poses.AsSpan().SequenceEqual(other._poses) && _slots.AsSpan().SequenceEqual(other._slots);

        public override bool Equals(object? obj) => obj is Key key && Equals(key);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            foreach (var model in _models) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(model));
            foreach (var pose in _poses) hash.Add(pose);
            foreach (var slot in _slots) hash.Add(slot);
            return hash.ToHashCode();
        }
    }
}
