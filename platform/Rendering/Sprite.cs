using System.Numerics;
using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// A rectangle of a texture, in the texture's pixels. A sprite with a <see cref="recipe"/> paints it into its
/// rectangle when it loads, so its texture has pixels without any image file.
/// </summary>
public class Sprite : DataAsset
{
    public Texture? texture;
    /// <summary>The rectangle in the texture's pixels, y up from the image's bottom row.</summary>
    public Rect rect;

    /// <summary>
    /// The edges kept unstretched when the sprite is drawn sliced, in pixels: left, bottom, right, top.
    /// </summary>
    public Vector4 border;

    /// <summary>The shapes and glyph painted into the rectangle at load, or null for a sprite whose pixels come otherwise.</summary>
    public SpriteRecipe? recipe;

    protected override void OnEnable() => SpritePainter.Paint(this);
}
