namespace Platform.Events;

/// <summary>
/// Run-time listeners in the order added. Invocation walks a snapshot that is rebuilt only after a change,
/// so raising an unchanged event allocates nothing and a listener added during a raise runs from the next one.
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> _listeners = [];
    TDelegate[]? _snapshot;

    public int count => _listeners.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes every listener equal to this one (same target and method).</summary>
    public void Remove(TDelegate listener)
    {
        if (listener is null) return;
        if (_listeners.RemoveAll(l => l.Equals(listener)) > 0) _snapshot = null;
    }

    /// <summary>Removes the latest listener equal to this one, as removing a handler from a C# event does.</summary>
    public void RemoveLast(TDelegate listener)
    {
        if (listener is null) return;
        int index = _listeners.LastIndexOf(listener);
        if (index < 0) return;
        _listeners.RemoveAt(index);
        _snapshot = null;
    }

    public void Clear()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _snapshot = null;
    }

    public TDelegate[] Snapshot() => _snapshot ??= _listeners.Count == 0 ? [] : [.. _listeners];
}
