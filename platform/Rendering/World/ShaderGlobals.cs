using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Values every shader can read by name, like the fog mask and its scale-offset. They belong to the running game
/// loop, as the world they shade does; a new loop starts with none, and with no loop running none is set.
/// </summary>
public static class ShaderGlobals
{
    static readonly PerLoop<Dictionary<string, Texture>> s_textures = new(() => new(StringComparer.Ordinal));
    static readonly PerLoop<Dictionary<string, Vector4>> s_vectors = new(() => new(StringComparer.Ordinal));

    public static void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (texture is null) s_textures.valueOrDefault?.Remove(name);
        else s_textures.value[name] = texture;
    }

    public static Texture? GetTexture(string name) => s_textures.valueOrDefault?.GetValueOrDefault(name);

    public static void SetVector(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_vectors.value[name] = value;
    }

    public static bool TryGetVector(string name, out Vector4 value)
    {
        value = default;
        return s_vectors.valueOrDefault?.TryGetValue(name, out value) ?? false;
    }
}
