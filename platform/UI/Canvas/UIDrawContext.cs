using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// What a graphic draws with: the backend, its rect on the window, the window pixels per local unit, and the alpha
/// of the canvas groups above it.
/// </summary>
public readonly struct UIDrawContext(IUIDrawBackend backend, Rect screenRect, float pixelsPerUnit, float alpha)
{
    public IUIDrawBackend backend { get; } = backend;

    public Rect screenRect { get; } = screenRect;

    public float pixelsPerUnit { get; } = pixelsPerUnit;

    public float alpha { get; } = alpha;
}
