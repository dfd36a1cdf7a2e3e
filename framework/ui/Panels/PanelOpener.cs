using Kestrune.Common.Events;

namespace Kestrune.UI;

/// <summary>
/// The channel that opens one panel: whoever raises it with a callback gets the panel once it shows (or, when it
/// was already up, once it refreshed). A listener in the scene makes and shows the panel; <see cref="Dismiss"/> asks
/// it to take the panel away.
/// </summary>
public class PanelOpener : Event
{
    Event _dismissEvent = new();
    Action<Panel>? _callback;

    /// <summary>Raised by <see cref="Dismiss"/>; made fresh each time the asset is loaded.</summary>
    public Event dismissEvent => _dismissEvent;

    protected override void OnEnable() => _dismissEvent = new Event { name = name + " dismiss" };

    /// <summary>Keeps <paramref name="callback"/> (replacing one still waiting) and raises the channel.</summary>
    public void Invoke(Action<Panel>? callback)
    {
        _callback = callback;
        Invoke();
    }

    /// <summary>Hands the panel to the waiting callback, once.</summary>
    public void OnResponse(Panel panel)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(panel);
    }

    public void Dismiss() => _dismissEvent.Invoke();
}
