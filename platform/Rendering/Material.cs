using System.Numerics;
using Platform.Assets;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>How a surface or a font face is shaded: a colour, an optional texture, a shader and named vectors.</summary>
public class Material : DataAsset
{
    /// <summary>
    /// The vector (normal x, y, z, distance) of a plane in world space above which the surface is not drawn: the
    /// points p with dot(normal, p) + distance &gt; 0 are cut away. Models rising out of the ground use it.
    /// </summary>
    public const string ClipPlane = "_Plane";

    public Color color = Color.white;
    public Texture? texture;
    public MaterialShader shader;

    /// <summary>
    /// Darkens and greys the surface where the global fog mask ("_fow_Mask", sampled at world (x, z) times
    /// "_fow_Mask_ST") reads as fog; outside the mask counts as fog.
    /// </summary>
    public bool fogOfWar;

    // A list rather than a map: content and copies carry it like any other field, and a material holds only a few.
    [Serialized] List<MaterialVector>? _vectors = [];

    /// <summary>The named vectors, in the order they were first set.</summary>
    public IReadOnlyList<MaterialVector> vectors => _vectors ?? [];

    /// <summary>Sets the vector of that name, adding it when the material has none yet.</summary>
    public void SetVector(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _vectors ??= [];
        int index = IndexOf(name);
        if (index >= 0) _vectors[index] = new MaterialVector(name, value);
        else _vectors.Add(new MaterialVector(name, value));
    }

    /// <summary>The vector of that name; false (and zero) when the material has none.</summary>
    public bool TryGetVector(string name, out Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int index = IndexOf(name);
        value = index >= 0 ? _vectors![index].value : Vector4.Zero;
        return index >= 0;
    }

    /// <summary>The vector of that name, zero when the material has none.</summary>
    public Vector4 GetVector(string name) => TryGetVector(name, out var value) ? value : Vector4.Zero;

    int IndexOf(string name)
    {
        if (_vectors is null) return -1;
        for (int i = 0; i < _vectors.Count; i++)
            if (string.Equals(_vectors[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
