using Platform.Assets;

namespace Platform.Rendering;

/// <summary>How a surface or a font face is shaded: a colour and an optional texture.</summary>
public class Material : DataAsset
{
    public Color color = Color.white;
    public Texture? texture;
}
