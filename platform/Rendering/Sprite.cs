using System.Numerics;
using Platform.Assets;

namespace Platform.Rendering;

/// <summary>A rectangle of a texture, in the texture's pixels.</summary>
public class Sprite : DataAsset
{
    public Texture? texture;
    /// <summary>The rectangle in the texture's pixels, y up from the image's bottom row.</summary>
    public Rect rect;

    /// <summary>
    /// The edges kept unstretched when the sprite is drawn sliced, in pixels: left, bottom, right, top.
    /// </summary>
    public Vector4 border;
}
