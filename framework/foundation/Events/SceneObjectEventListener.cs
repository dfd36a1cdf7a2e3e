using Platform.Scenes;

namespace Kestrune.Common.Events;

/// <summary>Forwards a scene-object channel to its response.</summary>
public class SceneObjectEventListener : AbstractEventListener<SceneObjectEvent, SceneObject>
{
}
