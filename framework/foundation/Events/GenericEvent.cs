using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>
/// The base of every channel: a data asset that also calls its generic listeners, which hear the channel itself
/// whenever it fires, whatever its arguments.
/// </summary>
public abstract class GenericEvent : DataAsset
{
    /// <summary>A designer's note on what the channel is for; no code reads it.</summary>
    [Serialized] string _purposeDescription = "";

    // Replaced as a whole on every change, so a raise keeps walking the array it started with.
    Callback<GenericEvent>[] _genericListeners = [];

    public int genericListenerCount => _genericListeners.Length;

    /// <summary>Appends the handler; the same handler may be added more than once.</summary>
    public void RegisterGenericListener(Callback<GenericEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var current = _genericListeners;
        var next = new Callback<GenericEvent>[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = handler;
        _genericListeners = next;
    }

    /// <summary>Removes the most recently added handler equal to this one; nothing when none is.</summary>
    public void UnregisterGenericListener(Callback<GenericEvent> handler)
    {
        var current = _genericListeners;
        int index = Array.LastIndexOf(current, handler);
        if (index < 0) return;
        var next = new Callback<GenericEvent>[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, next.Length - index);
        _genericListeners = next;
    }

    /// <summary>
    /// Calls the generic listeners in the order added, with this channel. Unguarded: a failure reaches the raiser
    /// and stops the rest.
    /// </summary>
    public void OnEventTriggered()
    {
        var handlers = _genericListeners;
        for (int i = 0; i < handlers.Length; i++) handlers[i](this);
    }

    public string purposeDescription => _purposeDescription;
}
