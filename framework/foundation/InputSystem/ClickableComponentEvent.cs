using Kestrune.Common.Events;

namespace Kestrune.Common.InputSystem;

/// <summary>A channel carrying a clickable component (a tile view to highlight or dismiss).</summary>
public class ClickableComponentEvent : Event<ClickableComponent>
{
}
