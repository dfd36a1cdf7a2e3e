using System.Numerics;

namespace Platform.Rendering;

/// <summary>One named vector a material hands its shader, such as the clip plane.</summary>
[Serializable]
public struct MaterialVector
{
    public string name;
    public Vector4 value;

    public MaterialVector(string name, Vector4 value)
    {
        this.name = name;
        this.value = value;
    }
}
