using Kestrune.Common.Events;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>A channel asking the map camera to bring an object into a frame of a panel.</summary>
public class FrameFocusEvent : Event<SceneObject, RectTransform>
{
}
