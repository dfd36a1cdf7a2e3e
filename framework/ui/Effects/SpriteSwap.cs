using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>Shows one of a designer's sprites on the image of its object, picked by index (an era, a state).</summary>
[RequireComponent(typeof(Image))]
public class SpriteSwap : Component
{
    [Serialized] List<Sprite?> _sprites = [];
    Image? _image;

    public int spriteCount => _sprites.Count;

    protected override void Awake() => _image = GetComponent<Image>();

    /// <summary>Shows the sprite at <paramref name="index"/>; callers keep to <see cref="spriteCount"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the list.</exception>
    public void SetSprite(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _sprites.Count);
        (_image ??= GetComponent<Image>())!.sprite = _sprites[index];
    }
}
