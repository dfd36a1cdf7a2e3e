namespace Platform.Hosting.Desktop;

/// <summary>A mesh uploaded by a <see cref="RaylibRenderBackend"/>: its vertex array and buffers on the GPU.</summary>
internal sealed class RaylibMesh
{
    public RaylibMesh(RaylibRenderBackend owner, uint vertexArray, uint positions, uint normals, uint colors, uint indices, int indexCount)
    {
        this.owner = owner;
        this.vertexArray = vertexArray;
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.indices = indices;
        this.indexCount = indexCount;
    }

    /// <summary>The backend that uploaded it; a handle left by another (closed) window is uploaded again.</summary>
    public RaylibRenderBackend owner { get; }

    public uint vertexArray { get; }

    public uint positions { get; }

    public uint normals { get; }

    public uint colors { get; }

    public uint indices { get; }

    public int indexCount { get; }
}
