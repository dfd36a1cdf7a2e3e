using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// An inline sprite as laid out: what the tag named (the sprite, or none for a placeholder), its rect in label-local
/// units (y up), its tint and its turn in degrees about the rect's centre.
/// </summary>
public readonly record struct SpriteQuad(TextSprite source, Rect rect, Color tint, float rotation, int line, int link)
{
    public string name => source.name;

    public Sprite? sprite => source.sprite;

    public bool isPlaceholder => source.isPlaceholder;
}
