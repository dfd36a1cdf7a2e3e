using System.Numerics;
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>
/// One filled shape of a <see cref="SpriteRecipe"/>. Points are in the sprite's own units, 0 to 1 across its width
/// and height from its lower-left corner; lengths (radius, width) are shares of its smaller side, so a recipe
/// paints the same picture at any size. <see cref="SpriteShapeKind"/> says which fields a kind reads.
/// </summary>
[Serializable]
public sealed class SpriteShape
{
    public SpriteShapeKind kind;
    public Color color = Color.white;
    public Vector2 a;
    public Vector2 b;
    public Vector2 c;
    [NonNegative] public float radius;
    [NonNegative] public float width;
}
