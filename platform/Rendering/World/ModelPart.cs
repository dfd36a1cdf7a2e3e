using System.Numerics;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>One primitive of a model: its shape, colour and placement within the model.</summary>
[Serializable]
public sealed class ModelPart
{
    public PrimitiveShape shape;
    public Color color = Color.white;
    public Vector3 position;

    /// <summary>Euler angles in degrees, applied z, then x, then y (as transforms are).</summary>
    public Vector3 rotation;

    public Vector3 scale = Vector3.One;

    /// <summary>The renderer's material slot this part is drawn with (see <see cref="MeshRenderer.sharedMaterials"/>).</summary>
    [Range(0, Model.MaxSlots - 1)] public int slot;
}
