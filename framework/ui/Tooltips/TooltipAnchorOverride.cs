using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>
/// Marks the point a tooltip aims at: placed on an anchor or inside it, its position replaces the anchor's own
/// (an icon's tip rather than the middle of its button).
/// </summary>
public class TooltipAnchorOverride : Component
{
}
