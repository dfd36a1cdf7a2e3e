using Platform.Core;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A component that draws each frame while enabled. It joins the game loop's <see cref="RenderList"/> in
/// <see cref="OnEnable"/> and leaves it in <see cref="OnDisable"/>; subclasses overriding either must call the base.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Lower draws first (further back); equal orders draw in the order they were enabled.</summary>
    public int sortingOrder;

    internal long renderSequence;
    internal bool inRenderList;

    public abstract void Draw(IDrawContext context);

    protected override void OnEnable() => GameLoop.Require().renderers.Add(this);

    protected override void OnDisable() => GameLoop.current?.renderers.Remove(this);
}
