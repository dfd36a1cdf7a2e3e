using Platform.Assets;

namespace Platform.Rendering;

/// <summary>A model as data: primitive parts with colours and placements, built into one mesh the first time it is needed.</summary>
public class Model : DataAsset
{
    static int s_rebuilds;

    public List<ModelPart> parts = new();

    Mesh? _mesh;

    /// <summary>The parts built into one mesh, once; later edits to <see cref="parts"/> need <see cref="Rebuild"/>.</summary>
    public Mesh mesh => _mesh ??= MeshBuilder.Build(parts);

    /// <summary>Counts the rebuilds of every model, so whoever keeps a model's mesh knows when to ask again.</summary>
    internal static int rebuilds => Volatile.Read(ref s_rebuilds);

    public void Rebuild()
    {
        _mesh = null;
        Interlocked.Increment(ref s_rebuilds);
    }
}
