namespace Kestrune.Common.Events;

/// <summary>
/// A channel's registered callbacks, in registration order (duplicates kept), walked last to first by a raise.
/// During a raise the slots stay put: a removal only blanks its slot and an addition lands above the walk, so
/// every callback present when the raise began is called at most once and none is skipped by another's removal.
/// Blanks are squeezed out when the outermost raise ends. Nothing here allocates per raise.
/// </summary>
public abstract class EventBase<L> : GenericEvent where L : Delegate
{
    L?[] _listeners = [];
    int _count;
    int _raising;
    int _blanks;

    /// <summary>The callbacks registered now (blanked ones not counted).</summary>
    public int listenerCount => _count - _blanks;

    /// <summary>Appends the callback, even when an equal one is registered already.</summary>
    public void RegisterListener(L listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_count == _listeners.Length) Array.Resize(ref _listeners, Math.Max(4, _count * 2));
        _listeners[_count++] = listener;
    }

    /// <summary>Removes the earliest registered callback equal to this one (same target and method); nothing when none is.</summary>
    public void UnregisterListener(L listener)
    {
        if (listener is null) return;
        for (int i = 0; i < _count; i++)
        {
            if (_listeners[i] is not { } registered || !registered.Equals(listener)) continue;
            if (_raising > 0)
            {
                _listeners[i] = null;
                _blanks++;
            }
            else
            {
                Array.Copy(_listeners, i + 1, _listeners, i, _count - i - 1);
                _listeners[--_count] = null;
            }
            return;
        }
    }

    /// <summary>Starts a walk: the number of slots to visit, from the top down. Pair with <see cref="EndRaise"/>.</summary>
    protected int BeginRaise()
    {
        _raising++;
        return _count;
    }

    /// <summary>The callback in the slot, or null when it was removed during this raise.</summary>
    protected L? ListenerAt(int index) => _listeners[index];

    protected void EndRaise()
    {
        if (--_raising > 0 || _blanks == 0) return;
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (_listeners[i] is { } listener) _listeners[kept++] = listener;
        Array.Clear(_listeners, kept, _count - kept);
        _count = kept;
        _blanks = 0;
    }
}
