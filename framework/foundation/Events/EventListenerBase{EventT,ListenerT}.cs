namespace Kestrune.Common.Events;

/// <summary>A component that registers one callback on one channel for its listening window.</summary>
public abstract class EventListenerBase<EventT, ListenerT> : ChannelListenerComponent<EventT>
    where EventT : EventBase<ListenerT>
    where ListenerT : Delegate
{
    /// <summary>The callback to register; read afresh each time, it equals the one registered before.</summary>
    protected abstract ListenerT listener { get; }

    private protected override void Register(EventT channel) => channel.RegisterListener(listener);

    private protected override void Unregister(EventT channel) => channel.UnregisterListener(listener);
}
