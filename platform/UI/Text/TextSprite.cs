using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A sprite a tag named: the sprite found for it, or none (refused or unknown), when a placeholder shows. Tinted
/// sprites take the text colour where they stand; others keep their own.
/// </summary>
public sealed record TextSprite(string name, Sprite? sprite, bool tinted)
{
    public bool isPlaceholder => sprite is null;
}
