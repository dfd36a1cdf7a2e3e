using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// The listening window shared by listener components: from enable to disable (the default) or, with
/// <c>_registerOnCreate</c>, from creation to destruction, so the component hears its channel even while disabled.
/// <see cref="OnListening"/> brackets the window for subclasses' own side effects.
/// </summary>
public abstract class ChannelListenerComponent<ChannelT> : Component where ChannelT : GenericEvent
{
    // Filled by the content reader; the initializers only tell the compiler so.
    [Serialized] ChannelT? _event = null;
    [Serialized] bool _registerOnCreate = false;

    // The channel registered on, so the window closes on that one even if it was destroyed meanwhile.
    ChannelT? _listeningTo;

    /// <summary>The channel listened to; may be empty.</summary>
    public ChannelT? Event => _event;

    public bool registerOnCreate => _registerOnCreate;

    /// <summary>True inside the listening window.</summary>
    public bool isListening => _listeningTo is not null;

    protected virtual void OnCreate() { }

    protected virtual void OnListening(bool listening) { }

    /// <summary>Adds this component's handler to the channel.</summary>
    private protected abstract void Register(ChannelT channel);

    /// <summary>Removes the handler <see cref="Register"/> added.</summary>
    private protected abstract void Unregister(ChannelT channel);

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
        Register(_event);
        OnListening(true);
    }

    void StopListening()
    {
        if (_listeningTo is not { } channel) return;
        _listeningTo = null;
        Unregister(channel);
        OnListening(false);
    }
}
