using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// A component that listens to one channel, either from enable to disable (the default) or, with
/// <c>_registerOnCreate</c>, from creation to destruction, so it hears the channel even while disabled.
/// <see cref="OnListening"/> brackets the window for subclasses' own side effects.
/// </summary>
public abstract class EventListenerBase<EventT, ListenerT> : Component
    where EventT : EventBase<ListenerT>
    where ListenerT : Delegate
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] EventT? _event = null;
    [Serialized] bool _registerOnCreate = false;

    // The channel registered on, so the window closes on that one even if it was destroyed meanwhile.
    EventT? _listeningTo;

    /// <summary>The channel listened to; may be empty.</summary>
    public EventT? Event => _event;

    public bool registerOnCreate => _registerOnCreate;

    /// <summary>True inside the listening window.</summary>
    public bool isListening => _listeningTo is not null;

    /// <summary>The callback to register; read afresh each time, it equals the one registered before.</summary>
    protected abstract ListenerT listener { get; }

    protected virtual void OnCreate() { }

    protected virtual void OnListening(bool listening) { }

    protected override void Awake()
    {
        OnCreate();
        if (_registerOnCreate) StartListening();
    }

    protected override void OnEnable()
    {
        if (!_registerOnCreate) StartListening();
    }

    protected override void OnDisable()
    {
        if (!_registerOnCreate) StopListening();
    }

    protected override void OnDestroy()
    {
        if (_registerOnCreate) StopListening();
    }

    void StartListening()
    {
        if (_listeningTo is not null || !_event.IsAlive()) return;
        _listeningTo = _event;
        _event.RegisterListener(listener);
        OnListening(true);
    }

    void StopListening()
    {
        if (_listeningTo is not { } channel) return;
        _listeningTo = null;
        channel.UnregisterListener(listener);
        OnListening(false);
    }
}
