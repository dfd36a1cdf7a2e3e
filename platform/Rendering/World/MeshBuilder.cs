namespace Platform.Rendering;

/// <summary>Builds the primitive parts of a model into one mesh.</summary>
public static class MeshBuilder
{
    public static Mesh Build(IReadOnlyList<ModelPart> parts) => throw new NotImplementedException();
}
