using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// Every sprite in content is painted, since no image files are loaded: it has a texture, its rectangle lies
/// inside that texture, and it has a recipe that paints something, whose glyph is one character the icon font has.
/// </summary>
public sealed class SpriteContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var sprite in content.assets.FindAll<Sprite>())
        {
            var file = content.FileOf(sprite);
            var rect = sprite.rect;
            if (sprite.texture is not { } texture)
                errors.Add(file, "/texture", $"sprite \"{sprite.name}\" has no texture to be painted into");
            else if (!(rect.width > 0f && rect.height > 0f) || rect.xMin < 0f || rect.yMin < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
                errors.Add(file, "/rect", $"sprite \"{sprite.name}\" at {rect} is not inside its texture \"{texture.name}\" ({texture.width}x{texture.height})");

            if (sprite.recipe is { shapes: null })
                errors.Add(file, "/recipe/shapes", $"sprite \"{sprite.name}\": shapes is null, where a list of shapes ([] for none) belongs");
            else if (sprite.recipe is not { paintsSomething: true })
                errors.Add(file, "/recipe", $"sprite \"{sprite.name}\" has no recipe with shapes or a glyph, so it has no pixels");
            if (sprite.recipe?.glyph is { Length: > 0 } glyph && (glyph.Length != 1 || !IconFont.Has(glyph[0])))
                errors.Add(file, "/recipe/glyph", $"sprite \"{sprite.name}\": glyph \"{glyph}\" is not one character of the icon font ({string.Concat(IconFont.characters)})");
        }
    }
}
