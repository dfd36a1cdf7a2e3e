using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Clips everything below its object to its rectangle, in drawing (a scissor) and in hits alike. Masks nest: an
/// inner mask clips to the overlap of both.
/// </summary>
public sealed class RectMask : Component
{
}
