namespace Platform.Rendering;

/// <summary>Fills the whole screen with one colour, behind everything else.</summary>
public sealed class SceneBackground : Renderer
{
    /// <summary>Far enough back that ordinary renderers (order 0 and up) always draw over it.</summary>
    public const int DefaultSortingOrder = -1000;

    public Color color = new(0, 0, 0);

    public SceneBackground() => sortingOrder = DefaultSortingOrder;

    public override void Draw(IDrawContext context) => context.Clear(color);
}
