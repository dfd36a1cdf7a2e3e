using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// A model as data: primitive parts with colours and placements, built into one mesh the first time it is needed.
/// Parts may be marked with a material slot; each slot's parts are also built into a mesh of their own, which the
/// renderer's material in that slot draws.
/// </summary>
public class Model : DataAsset
{
    /// <summary>Slots a part may name: 0 to one less than this.</summary>
    public const int MaxSlots = 16;

    static int s_rebuilds;

    public List<ModelPart> parts = new();

    Mesh? _mesh;
    Mesh[]? _slotMeshes;

    /// <summary>All the parts built into one mesh, once; later edits to <see cref="parts"/> need <see cref="Rebuild"/>.</summary>
    public Mesh mesh => _mesh ??= MeshBuilder.Build(parts);

    /// <summary>One more than the highest slot a part names; 1 for a model whose parts all use slot 0.</summary>
    public int slotCount => slotMeshes.Length;

    /// <summary>
    /// The parts of one slot built into a mesh (empty when no part names it); for a one-slot model that is
    /// <see cref="mesh"/> itself, so a model without slots costs nothing more.
    /// </summary>
    public Mesh SlotMesh(int slot)
    {
        var meshes = slotMeshes;
        if ((uint)slot >= (uint)meshes.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), $"Model {name} has slots 0 to {meshes.Length - 1}; {slot} is none of them.");
        return meshes[slot];
    }

    Mesh[] slotMeshes => _slotMeshes ??= BuildSlotMeshes();

    Mesh[] BuildSlotMeshes()
    {
        int highest = 0;
        foreach (var part in parts)
        {
            if (part is null) continue;
            if (part.slot is < 0 or >= MaxSlots)
                throw new InvalidOperationException($"A part of model {name} names slot {part.slot}; slots are 0 to {MaxSlots - 1}.");
            highest = Math.Max(highest, part.slot);
        }
        // Built first: it checks the parts and the vertex limit for the whole model.
        var whole = mesh;
        if (highest == 0) return [whole];
        var meshes = new Mesh[highest + 1];
        var ofSlot = new List<ModelPart>();
        for (int slot = 0; slot <= highest; slot++)
        {
            ofSlot.Clear();
            foreach (var part in parts)
                if (part.slot == slot) ofSlot.Add(part);
            meshes[slot] = MeshBuilder.Build(ofSlot);
        }
        return meshes;
    }

    /// <summary>
    /// Takes meshes already built from these very parts (the whole and one per slot, as <see cref="SlotMesh"/> gives
    /// them), so models with a slot alike can draw it with one mesh and batch together.
    /// </summary>
    internal void ShareMeshes(Mesh whole, Mesh[] slotMeshes)
    {
        _mesh = whole;
        _slotMeshes = slotMeshes;
    }

    /// <summary>Counts the rebuilds of every model, so whoever keeps a model's mesh knows when to ask again.</summary>
    internal static int rebuilds => Volatile.Read(ref s_rebuilds);

    public void Rebuild()
    {
        _mesh = null;
        _slotMeshes = null;
        Interlocked.Increment(ref s_rebuilds);
    }
}
