using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Values every shader can read by name, like the fog mask and its scale-offset. Process-wide, as the backend is;
/// a new game loop starts with none.
/// </summary>
public static class ShaderGlobals
{
    static readonly Dictionary<string, Texture> s_textures = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Vector4> s_vectors = new(StringComparer.Ordinal);

    public static void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (texture is null) s_textures.Remove(name);
        else s_textures[name] = texture;
    }

    public static Texture? GetTexture(string name) => s_textures.GetValueOrDefault(name);

    public static void SetVector(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_vectors[name] = value;
    }

    public static bool TryGetVector(string name, out Vector4 value) => s_vectors.TryGetValue(name, out value);

    internal static void Clear()
    {
        s_textures.Clear();
        s_vectors.Clear();
    }
}
