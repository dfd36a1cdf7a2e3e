using Kestrune.Common.Events;

namespace Kestrune.Common.InputSystem;

/// <summary>Forwards a clickable-component channel to its response.</summary>
public class ClickableComponentEventListener : AbstractEventListener<ClickableComponentEvent, ClickableComponent>
{
}
