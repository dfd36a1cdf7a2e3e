using Kestrune.Common.Events;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>A channel asking the map camera to bring an object into a rect given as fractions of the canvas.</summary>
public class RectFocusEvent : Event<SceneObject, Rect>
{
}
