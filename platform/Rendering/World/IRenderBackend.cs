using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Where the world renderer sends its work: one view per camera, and in it one call per batch of instances that
/// share a mesh and a material. Matrices are in the world's own left-handed axes; a backend that draws through a
/// right-handed API converts them, in one place.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame drawn to a surface of the given size in pixels.</summary>
    void BeginFrame(int width, int height);

    void BeginView(in RenderView view);

    /// <summary>Draws the mesh once per world matrix; counts as one draw call.</summary>
    void DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worldMatrices);

    /// <summary>
    /// Draws the mesh once per matrix in the first <paramref name="count"/> of the array, which its owner leaves as it
    /// is until this backend's next frame begins: a backend that keeps what it drew may keep the array, not a copy.
    /// </summary>
    void DrawInstanced(Mesh mesh, Material material, Matrix4x4[] worldMatrices, int count) =>
        DrawInstanced(mesh, material, worldMatrices.AsSpan(0, count));

    void EndView();

    void EndFrame();
}
