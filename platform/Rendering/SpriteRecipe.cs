using System.Numerics;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// How a sprite's pixels are made, since no image files are loaded: shapes painted in order, each over the last,
/// then at most one character of <see cref="IconFont"/> over them all. <see cref="SpritePainter"/> paints it into
/// the sprite's rectangle of its texture when the sprite loads.
/// </summary>
[Serializable]
public sealed class SpriteRecipe
{
    /// <summary>The shapes in painting order; null (written so in content) paints none.</summary>
    public List<SpriteShape>? shapes = [];

    /// <summary>One character drawn over the shapes, or empty (or null) for none.</summary>
    public string? glyph = "";

    public Color glyphColor = Color.white;

    /// <summary>The glyph's height as a share of the sprite's height.</summary>
    [Range(0f, 1f)] public float glyphHeight = 0.5f;

    /// <summary>Where the glyph's centre sits, in the sprite's own units.</summary>
    public Vector2 glyphCentre = new(0.5f, 0.5f);

    /// <summary>Whether there is anything to paint.</summary>
    public bool paintsSomething => shapes is { Count: > 0 } || glyph is { Length: > 0 };
}
