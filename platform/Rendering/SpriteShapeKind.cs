namespace Platform.Rendering;

/// <summary>What a <see cref="SpriteShape"/> draws, and which of its fields it reads.</summary>
public enum SpriteShapeKind
{
    /// <summary>A disc around <see cref="SpriteShape.a"/> of <see cref="SpriteShape.radius"/>.</summary>
    Circle,

    /// <summary>A band <see cref="SpriteShape.width"/> wide along the circle around <see cref="SpriteShape.a"/> of <see cref="SpriteShape.radius"/>.</summary>
    Ring,

    /// <summary>The rectangle from corner <see cref="SpriteShape.a"/> to corner <see cref="SpriteShape.b"/>, its corners rounded by <see cref="SpriteShape.radius"/>.</summary>
    RoundedRect,

    /// <summary>The triangle of <see cref="SpriteShape.a"/>, <see cref="SpriteShape.b"/> and <see cref="SpriteShape.c"/>.</summary>
    Triangle,

    /// <summary>A stroke <see cref="SpriteShape.width"/> wide from <see cref="SpriteShape.a"/> to <see cref="SpriteShape.b"/>, its ends round.</summary>
    Line,
}
