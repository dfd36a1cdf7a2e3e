using Platform.Assets;

namespace Platform.Rendering;

/// <summary>A model as data: primitive parts with colours and placements, built into one mesh the first time it is needed.</summary>
public class Model : DataAsset
{
    public List<ModelPart> parts = new();

    Mesh? _mesh;

    /// <summary>The parts built into one mesh, once; later edits to <see cref="parts"/> need <see cref="Rebuild"/>.</summary>
    public Mesh mesh => _mesh ??= MeshBuilder.Build(parts);

    public void Rebuild() => _mesh = null;
}
