using Kestrune.Common.Events;
using Platform.Scenes;

namespace Kestrune.UI;

/// <summary>Forwards a frame focus channel to its response.</summary>
public class FrameFocusEventListener : AbstractEventListener<FrameFocusEvent, SceneObject, RectTransform>
{
}
