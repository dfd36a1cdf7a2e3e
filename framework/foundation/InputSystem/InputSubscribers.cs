using Platform.Core;

namespace Kestrune.Common.InputSystem;

/// <summary>
/// The subscribers of one of the input module's static events, in subscription order. A raise walks a snapshot
/// rebuilt only after a change, so a held pointer raising every frame allocates nothing, and calls each subscriber
/// in its own guard: one that throws is logged and the rest still hear the input.
/// </summary>
internal sealed class InputSubscribers<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> _subscribers = [];
    TDelegate[]? _snapshot;

    public void Add(TDelegate? subscriber)
    {
        if (subscriber is null) return;
        _subscribers.Add(subscriber);
        _snapshot = null;
    }

    /// <summary>Removes the latest subscription equal to this one, as removing from a delegate does.</summary>
    public void Remove(TDelegate? subscriber)
    {
        if (subscriber is null) return;
        int index = _subscribers.LastIndexOf(subscriber);
        if (index < 0) return;
        _subscribers.RemoveAt(index);
        _snapshot = null;
    }

    /// <summary>Calls each subscriber with the argument through <paramref name="call"/> (a static lambda, so nothing is allocated).</summary>
    public void Raise<TArgument>(TArgument argument, Action<TDelegate, TArgument> call, PlatformObject? context)
    {
        foreach (var subscriber in _snapshot ??= [.. _subscribers])
        {
            try { call(subscriber, argument); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }
}
