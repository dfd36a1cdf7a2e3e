using Platform.Scenes;

namespace Kestrune.Common.Events;

/// <summary>Forwards a component channel to its response.</summary>
public class ComponentEventListener : AbstractEventListener<ComponentEvent, Component>
{
}
