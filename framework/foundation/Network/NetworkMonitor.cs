using Kestrune.Common.Events;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Polls the internet reachability every <c>_updateRate</c> seconds and raises the available channel or the
/// unavailable one when it changes (also between the two reachable kinds). The first poll comes a frame after
/// enabling and always raises one of them.
/// </summary>
public class NetworkMonitor : ComponentInvoker
{
    [Serialized] Event? _onAvailableEvent = null;
    [Serialized] Event? _onUnavailableEvent = null;
    [Serialized, Range(1, 60)] float _updateRate = 10f;

    NetworkReachability? _status;

    /// <summary>True until the first poll, then while the last poll found any way to reach the internet.</summary>
    public bool isNetworkAvailable => _status is null or not NetworkReachability.NotReachable;

    /// <summary>What the last poll read; null before the first.</summary>
    public NetworkReachability? status => _status;

    // The invoker keys the schedule by the method, so enabling again replaces it.
    protected override void OnEnable() => InvokeRepeating(MonitorUpdate, 0f, _updateRate);

    public void MonitorUpdate()
    {
        var reachability = Application.internetReachability;
        if (_status == reachability) return;
        _status = reachability;
        var channel = isNetworkAvailable ? _onAvailableEvent : _onUnavailableEvent;
        channel?.Invoke();
    }
}
