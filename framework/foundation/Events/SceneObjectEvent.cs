using Platform.Scenes;

namespace Kestrune.Common.Events;

/// <summary>A channel carrying a scene object.</summary>
public class SceneObjectEvent : Event<SceneObject>
{
}
