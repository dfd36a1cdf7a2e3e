using Kestrune.Common.Events;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>Forwards a rect focus channel to its response.</summary>
public class RectFocusEventListener : AbstractEventListener<RectFocusEvent, SceneObject, Rect>
{
}
