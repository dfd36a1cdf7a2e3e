using Platform.Assets;

namespace Platform.Rendering;

/// <summary>A rectangle of a texture, in the texture's pixels.</summary>
public class Sprite : DataAsset
{
    public Texture? texture;
    public Rect rect;
}
