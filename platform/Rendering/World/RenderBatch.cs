namespace Platform.Rendering;

/// <summary>
/// One mesh with one material, drawn in one instanced call per view. Each view keeps its instances in a
/// <see cref="KeptBatch"/> found by <see cref="number"/>; the world renderer keeps each renderer's batch and skips
/// the lookup while mesh and material stay.
/// </summary>
internal sealed class RenderBatch
{
    public RenderBatch(Mesh mesh, Material material, int number)
    {
        this.mesh = mesh;
        this.material = material;
        this.number = number;
    }

    public readonly Mesh mesh;
    public readonly Material material;

    /// <summary>Unique among the live batches of a world; a dropped batch's number is given to a later one.</summary>
    public readonly int number;

    /// <summary>The last frame it held an instance, for dropping batches nothing uses any more.</summary>
    public long lastUsedFrame;

    /// <summary>Set when dropped; renderers holding it look their batch up again.</summary>
    public bool retired;

    /// <summary>
    /// Instances kept room for in every view, for renderers pooled to appear in play; a batch with room is never
    /// dropped, so their first appearance allocates nothing.
    /// </summary>
    public int room;
}
