using Kestrune.Common;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Makes its panel a Notify panel that dismisses itself <see cref="showingTime"/> seconds after it shows. A show
/// while it is up starts the wait again, so each show lasts the full time.
/// </summary>
[RequireComponent(typeof(Panel))]
public class NotificationPanel : ComponentInvoker, Panel.ICallbacks
{
    [Serialized, Range(1f, 10f)] float _showingTime = 3f;

    Panel? _panel;
    Action? _dismiss;

    public float showingTime
    {
        get => _showingTime;
        set => _showingTime = value;
    }

    protected override void Awake()
    {
        _panel = GetComponent<Panel>();
        if (_panel is not null) _panel.priority = Panel.Priority.Notify;
        _dismiss = Dismiss;
    }

    void Dismiss() => _panel?.Dismiss();

    // The invoker keeps one pending call per action, so this replaces the wait an earlier show started.
    public void OnShow(Panel panel) => Invoke(_dismiss ??= Dismiss, _showingTime);

    public void OnDismiss(Panel panel) { }

    public void Refresh() { }
}
