namespace Platform.Rendering;

/// <summary>
/// One draw call as <see cref="RecordingRenderBackend"/> saw it: the view it fell in, what was drawn and how many
/// times, where its matrices start in the backend's copy or in the drawer's own array (when it keeps them), and where the material's named
/// vectors, as they were at the draw, start in the backend's copy.
/// </summary>
public readonly record struct RecordedDraw(
    int viewIndex, Mesh mesh, Material material, int instanceCount, int firstMatrix, int firstVector = 0, int vectorCount = 0)
{
    /// <summary>The drawer's own array of matrices, kept instead of a copy while it stays as drawn (see <see cref="IRenderBackend"/>).</summary>
    internal System.Numerics.Matrix4x4[]? keptMatrices { get; init; }
}
