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

    /// <summary>The point it is placed and turned about, as a fraction of its rectangle from the lower-left: (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>A sprite made at run time over a rectangle of a texture (pixels, y up from the bottom row).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.width > 0f && rect.height > 0f) || rect.xMin < 0f || rect.yMin < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} is not inside texture \"{texture.name}\" ({texture.width}x{texture.height}).");
        return new Sprite { name = texture.name, texture = texture, rect = rect, pivot = pivot };
    }

    protected override void OnEnable() => SpritePainter.Paint(this);
}
