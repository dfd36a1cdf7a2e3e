using Platform.Scenes;

namespace Kestrune.Common.Events;

/// <summary>A channel carrying a component of a scene object.</summary>
public class ComponentEvent : Event<Component>
{
}
