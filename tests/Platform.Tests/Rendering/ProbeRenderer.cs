using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Draws a rectangle tagged with its object's name, and can act on other objects while drawing.</summary>
public sealed class ProbeRenderer : Renderer
{
    public Action? onDraw;

    public bool fail;

    public override void Draw(IDrawContext context)
    {
        onDraw?.Invoke();
        if (fail) throw new InvalidOperationException($"{name} failed to draw");
        context.DrawRectangle(0, 0, 1, 1, Color.white);
        drawn.Add(name);
    }

    /// <summary>Names of the probes that drew, in order, since the last clear.</summary>
    public static readonly List<string> drawn = [];
}
