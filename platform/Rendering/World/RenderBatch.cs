using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The instances of one mesh with one material gathered for the view being drawn. Kept from frame to frame, so its
/// matrix array is reused; the world renderer keeps each renderer's batch and skips the lookup while mesh and
/// material stay.
/// </summary>
internal sealed class RenderBatch
{
    public RenderBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    public readonly Mesh mesh;
    public readonly Material material;
    public Matrix4x4[] matrices = new Matrix4x4[16];
    public int count;

    /// <summary>The last frame it held an instance, for dropping batches nothing uses any more.</summary>
    public long lastUsedFrame;

    /// <summary>Set when dropped; renderers holding it look their batch up again.</summary>
    public bool retired;

    public void Add(in Matrix4x4 matrix)
    {
        if (count == matrices.Length) Array.Resize(ref matrices, matrices.Length * 2);
        matrices[count++] = matrix;
    }

    public ReadOnlySpan<Matrix4x4> instances => matrices.AsSpan(0, count);
}
