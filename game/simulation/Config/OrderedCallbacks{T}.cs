using Platform.Core;

namespace Velmora.Core;

/// <summary>
/// Plain callbacks called in the order they were added, each guarded: a failing one is logged and the rest still
/// run. Adding and removing copy the array, so a callback may add or remove callbacks while a call runs and calling
/// allocates nothing.
/// </summary>
internal sealed class OrderedCallbacks<T> where T : Delegate
{
    T[] _items = [];

    public void Add(T callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var grown = new T[_items.Length + 1];
        _items.CopyTo(grown, 0);
        grown[^1] = callback;
        _items = grown;
    }

    /// <summary>Takes off the first equal callback; nothing when there is none.</summary>
    public void Remove(T? callback)
    {
        if (callback is null) return;
        int index = Array.IndexOf(_items, callback);
        if (index < 0) return;
        var shrunk = new T[_items.Length - 1];
        Array.Copy(_items, 0, shrunk, 0, index);
        Array.Copy(_items, index + 1, shrunk, index, shrunk.Length - index);
        _items = shrunk;
    }

    /// <summary>Calls every callback present when the call began, oldest first, with the argument.</summary>
    public void Invoke<A>(A argument, Action<T, A> call, PlatformObject? context)
    {
        var items = _items;
        foreach (var item in items)
        {
            try { call(item, argument); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }
}
