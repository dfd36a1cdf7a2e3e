using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Answers a <see cref="PanelOpener"/>: gets the panel from its instantiator, shows it through its canvas and hands
/// it to the opener's callback once it shows, or at once when the show only refreshed a panel already up. Its
/// hooks on the panel are added once, however often the panel is asked for. A dismiss request takes a waiting,
/// unshown panel out of the queue, so it never pops up later; a shown one is dismissed.
/// </summary>
[RequireComponent(typeof(PanelInstantiator))]
public class PanelOpenerListener : AbstractEventListener<PanelOpener>
{
    [Serialized] UICanvas? _panelCanvas = null;
    [Serialized] Panel.Events? _events = new();

    PanelInstantiator? _instantiator;
    Callback? _onDismissTriggered;
    Action<Panel>? _onShow;
    Action<Panel>? _onDismiss;
    bool _showHooked;
    bool _dismissHooked;

    public PanelEvent onShow => (_events ??= new()).onShow;

    public PanelEvent onDismiss => (_events ??= new()).onDismiss;

    public UICanvas? panelCanvas
    {
        get => _panelCanvas;
        set => _panelCanvas = value;
    }

    protected override void OnCreate()
    {
        _instantiator = GetComponent<PanelInstantiator>();
        if (!_panelCanvas.IsAlive()) _panelCanvas = UICanvas.instance;
        _onDismissTriggered = OnDismissTriggered;
        _onShow = OnShow;
        _onDismiss = OnDismiss;
    }

    protected override void OnListening(bool listening)
    {
        base.OnListening(listening);
        if (Event is not { } opener) return;
        if (listening) opener.dismissEvent.RegisterListener(_onDismissTriggered!);
        else opener.dismissEvent.UnregisterListener(_onDismissTriggered!);
    }

    protected override void OnEventTriggered() => OpenPanel();

    /// <summary>The panel when it has been made, else null.</summary>
    public Panel? GetCreatedInstance() => _instantiator is { isInstantiated: true } made ? made.GetInstance() : null;

    public void OpenPanel()
    {
        if (_instantiator?.GetInstance() is not { } panel)
        {
            Log.Error($"{name} has no panel to open: its instantiator has no template.", this);
            return;
        }
        // A canvas that woke after this listener (another scene's) is taken when first needed.
        if (!_panelCanvas.IsAlive()) _panelCanvas = UICanvas.instance;
        if (_panelCanvas is null)
        {
            Log.Error($"{name} has no UICanvas to show {panel.name} on.", this);
            return;
        }
        if (!_dismissHooked)
        {
            _dismissHooked = true;
            panel.onDismiss.AddListener(_onDismiss!);
        }
        if (_panelCanvas.BypassesQueue(panel) && panel.isShown)
        {
            // Only a refresh: no show is coming to answer the caller.
            _panelCanvas.ShowPanel(panel);
            Event?.OnResponse(panel);
            return;
        }
        if (!_showHooked)
        {
            _showHooked = true;
            panel.onShow.AddListener(_onShow!);
        }
        _panelCanvas.ShowPanel(panel);
    }

    void OnShow(Panel panel)
    {
        onShow.Invoke(panel);
        _showHooked = false;
        panel.onShow.RemoveListener(_onShow!);
        Event?.OnResponse(panel);
    }

    void OnDismiss(Panel panel)
    {
        onDismiss.Invoke(panel);
        _dismissHooked = false;
        panel.onDismiss.RemoveListener(_onDismiss!);
    }

    void OnDismissTriggered()
    {
        if (GetCreatedInstance() is not { } panel) return;
        if (!panel.isShown && _panelCanvas.IsAlive() && _panelCanvas.WithdrawWaitingPanel(panel) && _showHooked)
        {
            // The request is withdrawn, so a later show from elsewhere must not answer its caller.
            _showHooked = false;
            panel.onShow.RemoveListener(_onShow!);
        }
        // A shown panel is dismissed; one that never showed is only hidden, which raises nothing.
        panel.Dismiss();
    }
}
