using System.Numerics;

namespace Platform.Rendering;

/// <summary>The scene's one directional light as the shaders see it: the direction light travels, its colour and the ambient fill.</summary>
public readonly record struct LightData(Vector3 direction, Color color, float intensity, Color ambient)
{
    /// <summary>Used when a scene has no light: from above and a little south, white, with a soft fill.</summary>
    public static readonly LightData fallback = new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Color.white, 1f, new Color(110, 110, 120));
}
