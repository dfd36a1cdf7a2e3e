using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Draws a model with a material at its object's transform, while enabled and on a layer the camera sees.</summary>
public sealed class MeshRenderer : Component
{
    public Model? model;
    public Material? material;
}
