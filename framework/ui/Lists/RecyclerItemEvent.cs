using Platform.Events;

namespace Kestrune.UI;

/// <summary>A scene event carrying a list's item view.</summary>
public class RecyclerItemEvent : SceneEvent<RecyclerItem>
{
}
