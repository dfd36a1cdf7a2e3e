/*
 * Tells recorded backend calls apart.
 */
namespace Platform.UI;

public enum UIDrawCommandKind
{
    Quad,
    Triangle,
    /// <summary>
    /// Text may be overwritten after the next BeginFrame.
    /// </summary>
    GlyphRun,
    PushScissor,
    PopScissor,
}
