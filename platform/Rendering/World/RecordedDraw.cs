namespace Platform.Rendering;

/// <summary>
/// One draw call as <see cref="RecordingRenderBackend"/> saw it: the view it fell in, what was drawn and how many
/// times, and where its matrices start in the backend's copy (when it keeps them).
/// </summary>
public readonly record struct RecordedDraw(int viewIndex, Mesh mesh, Material material, int instanceCount, int firstMatrix);
