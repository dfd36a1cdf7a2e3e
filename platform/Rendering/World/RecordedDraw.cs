namespace Platform.Rendering;

/// <summary>
/// One draw call as <see cref="RecordingRenderBackend"/> saw it: the view it fell in, what was drawn and how many
/// times, where its matrices start in the backend's copy (when it keeps them), and where the material's named
/// vectors, as they were at the draw, start in the backend's copy.
/// </summary>
public readonly record struct RecordedDraw(
    int viewIndex, Mesh mesh, Material material, int instanceCount, int firstMatrix, int firstVector = 0, int vectorCount = 0);
