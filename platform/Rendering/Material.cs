using Platform.Assets;

namespace Platform.Rendering;

/// <summary>How a surface or a font face is shaded: a colour, an optional texture and a shader.</summary>
public class Material : DataAsset
{
    public Color color = Color.white;
    public Texture? texture;
    public MaterialShader shader;

    /// <summary>
    /// Darkens and greys the surface where the global fog mask ("_fow_Mask", sampled at world (x, z) times
    /// "_fow_Mask_ST") reads as fog; outside the mask counts as fog.
    /// </summary>
    public bool fogOfWar;
}
