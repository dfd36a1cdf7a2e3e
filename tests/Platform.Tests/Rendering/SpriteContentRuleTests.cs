/*
 * Checks how content validation judges a sprite asset: its rectangle has to fit its texture and
 * its recipe has to paint something. A test writes JSON assets into the fixture's content
 * directory, runs ContentValidator over it and compares the file and JSON path of what was
 * refused. The validator's error list is the only result looked at, not painted pixels.
 */
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

public sealed class SpriteContentRuleTests : IDisposable
{
    const string Recipe = """ "recipe": { "shapes": [ { "kind": "Circle", "a": [0.5, 0.5], "radius": 0.4 } ] } """;

    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The atlas is 64 by 32. At x 32 a width of 32 ends at 64, on the edge, and passes; at x 48 it
    /// would end at 80 and is refused. An empty last argument means no refusal. Null shapes are
    /// refused even beside a glyph, while a null glyph passes when there are shapes.
    /// </summary>
    [Theory]
    [InlineData("""{ "x": 32, "y": 0, "width": 32, "height": 32 }""", Recipe, "")]
    [InlineData("""{ "x": 48, "y": 0, "width": 32, "height": 32 }""", Recipe, "/rect")]
    [InlineData("""{ "x": 0, "y": -1, "width": 32, "height": 32 }""", Recipe, "/rect")]
    [InlineData("""{ "x": 0, "y": 0, "width": 0, "height": 32 }""", Recipe, "/rect")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", "\"border\": [1, 1, 1, 1]", "/recipe")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "glyphHeight": 0.5 } """, "/recipe")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "glyph": "AB" } """, "/recipe/glyph")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "glyph": "q" } """, "/recipe/glyph")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "shapes": null } """, "/recipe/shapes")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "shapes": null, "glyph": "A" } """, "/recipe/shapes")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "glyph": null } """, "/recipe")]
    [InlineData("""{ "x": 0, "y": 0, "width": 32, "height": 32 }""", """ "recipe": { "glyph": null, "shapes": [ { "kind": "Circle", "radius": 0.4 } ] } """, "")]
    public void ASpriteMustLieInsideItsTextureAndBePainted(string rect, string painting, string refusedAt)
    {
        _game.WriteContent("assets/Atlas.json", """{ "$type": "Platform.Rendering.Texture", "$name": "Atlas", "width": 64, "height": 32 }""");
        _game.WriteContent("assets/icons/Icon.json", $$"""
            { "$type": "Platform.Rendering.Sprite", "$name": "Icon", "texture": { "$asset": "Atlas" }, "rect": {{rect}}, {{painting}} }
            """);

        var errors = ContentValidator.Validate(_game.contentDirectory);

        // The filter below keeps only messages that name the sprite, so these would otherwise go
        // unnoticed.
        Assert.DoesNotContain(errors.errors, e => e.message.StartsWith("content rule", StringComparison.Ordinal));
        var refused = errors.errors.Where(e => e.message.StartsWith("sprite \"Icon\"", StringComparison.Ordinal)).Select(e => $"{e.file} {e.jsonPath}");
        // Whole sequences are compared, so a second refusal of the sprite fails the case too.
        Assert.Equal(refusedAt.Length == 0 ? [] : [$"assets/icons/Icon.json {refusedAt}"], refused);
    }

    [Fact]
    public void ASpriteWithoutATextureHasNothingToBePaintedInto()
    {
        _game.WriteContent("assets/Icon.json", $$"""{ "$type": "Platform.Rendering.Sprite", "$name": "Icon", {{Recipe}} }""");

        var errors = ContentValidator.Validate(_game.contentDirectory);

        var error = Assert.Single(errors.errors);
        Assert.Equal(("assets/Icon.json", "/texture", "sprite \"Icon\" has no texture to be painted into"), (error.file, error.jsonPath, error.message));
    }
}
