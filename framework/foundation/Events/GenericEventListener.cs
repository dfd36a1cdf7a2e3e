using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// Invokes its response with the channel whenever any channel fires, whatever its arguments; it listens from enable
/// to disable, or from creation to destruction with <c>_registerOnCreate</c>.
/// </summary>
public class GenericEventListener : Component
{
    [Serialized] GenericEvent? _event = null;
    [Serialized] bool _registerOnCreate = false;
    [Serialized] SceneEvent<GenericEvent>? _response = new();

    // The channel registered on, so the window closes on that one even if it was destroyed meanwhile.
    GenericEvent? _listeningTo;

    public GenericEvent? Event => _event;

    public SceneEvent<GenericEvent> response => _response ??= new();

    public bool isListening => _listeningTo is not null;

    protected virtual void OnCreate() { }

    protected virtual void OnListening(bool listening)
    {
        if (listening) response.AddListener(OnEventTriggered);
        else response.RemoveListener(OnEventTriggered);
    }

    protected virtual void OnEventTriggered(GenericEvent ev) { }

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
        _event.RegisterGenericListener(response.Invoke);
        OnListening(true);
    }

    void StopListening()
    {
        if (_listeningTo is not { } channel) return;
        _listeningTo = null;
        channel.UnregisterGenericListener(response.Invoke);
        OnListening(false);
    }
}
