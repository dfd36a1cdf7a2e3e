using System.Numerics;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>
/// Triangles ready to draw, in the model's own left-handed axes: positions, normals and colours per vertex, and
/// three indices per triangle, ordered so that (b − a) × (c − a) points out of the surface. Built once per model;
/// a backend uploads it the first time it is drawn and keeps its handle in <see cref="backendHandle"/>.
/// </summary>
public sealed class Mesh
{
    static int s_lastId;

    public Mesh(Vector3[] positions, Vector3[] normals, Color[] colors, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Positions, normals and colours must have one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes, one triangle each.", nameof(indices));
        foreach (var index in indices)
            if (index >= positions.Length) throw new ArgumentException($"Index {index} is past the last vertex ({positions.Length - 1}).", nameof(indices));
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.indices = indices;
        bounds = ComputeBounds(positions);
        id = Interlocked.Increment(ref s_lastId);
    }

    /// <summary>Unique per mesh, for sorting and keys.</summary>
    public int id { get; }

    public Vector3[] positions { get; }

    public Vector3[] normals { get; }

    public Color[] colors { get; }

    public ushort[] indices { get; }

    public int vertexCount => positions.Length;

    public int triangleCount => indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own axes.</summary>
    public Bounds bounds { get; }

    /// <summary>The backend's upload of this mesh (GPU buffers), or null before the first draw.</summary>
    public object? backendHandle { get; set; }

    static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return default;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
