using Platform.Assets;

namespace Platform.Rendering;

/// <summary>An image asset's size in pixels; the pixels themselves come with the renderer.</summary>
public class Texture : DataAsset
{
    public int width;
    public int height;
}
