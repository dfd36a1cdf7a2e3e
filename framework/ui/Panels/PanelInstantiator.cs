using Kestrune.Common;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Makes a panel from its template once, under the default UI canvas unless a parent is set, and relays the shows
/// and dismissals of each instance on its own events.
/// </summary>
public class PanelInstantiator : TemplateInstantiator<Panel, Canvas>
{
    [Serialized] Panel.Events? _events = new();

    Action<Panel>? _relayShow;
    Action<Panel>? _relayDismiss;

    public PanelEvent onShow => (_events ??= new()).onShow;

    public PanelEvent onDismiss => (_events ??= new()).onDismiss;

    protected override Transform? defaultParent => UICanvas.defaultCanvas?.transform;

    protected override void OnInstanceCreated(Panel instance)
    {
        _relayShow ??= panel => onShow.Invoke(panel);
        _relayDismiss ??= panel => onDismiss.Invoke(panel);
        instance.onShow.AddListener(_relayShow);
        instance.onDismiss.AddListener(_relayDismiss);
    }
}
