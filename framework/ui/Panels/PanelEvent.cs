using Platform.Events;

namespace Kestrune.UI;

/// <summary>A scene event raised with a panel.</summary>
[Serializable]
public class PanelEvent : SceneEvent<Panel>
{
}
