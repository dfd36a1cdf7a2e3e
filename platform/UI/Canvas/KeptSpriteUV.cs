using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A sprite's normalised rectangle in its texture, kept with the sprite rectangle and texture size it came from, so
/// a steady graphic's draw compares them instead of dividing again.
/// </summary>
internal struct KeptSpriteUV
{
    Rect _from;
    int _width;
    int _height;
    Rect _uv;

    /// <summary>The sprite's texture and its normalised rectangle, or null (flat colour) when there are no pixels to show.</summary>
    public Texture? Drawn(Sprite? sprite, out Rect uv)
    {
        if (sprite?.texture is not { pixels: not null, width: > 0, height: > 0 } texture)
        {
            uv = new Rect(0f, 0f, 1f, 1f);
            return null;
        }
        var r = sprite.rect;
        // A texture with pixels is never 0 wide, so the first draw always computes.
        if (texture.width != _width || texture.height != _height || r != _from)
        {
            _uv = new Rect(r.x / texture.width, r.y / texture.height, r.width / texture.width, r.height / texture.height);
            _from = r;
            _width = texture.width;
            _height = texture.height;
        }
        uv = _uv;
        return texture;
    }
}
