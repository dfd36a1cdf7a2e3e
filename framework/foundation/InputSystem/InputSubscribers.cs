using Platform.Core;
using Platform.Events;

namespace Kestrune.Common.InputSystem;

/// <summary>
/// The subscribers of one of the input module's static events, in subscription order. A raise walks a snapshot
/// rebuilt only after a change, so a held pointer raising every frame allocates nothing, and calls each subscriber
/// in its own guard: one that throws is logged and the rest still hear the input.
/// </summary>
internal sealed class InputSubscribers<TDelegate> where TDelegate : Delegate
{
    readonly ListenerList<TDelegate> _subscribers = new();

    public void Add(TDelegate? subscriber)
    {
        if (subscriber is not null) _subscribers.Add(subscriber);
    }

    /// <summary>Removes the latest subscription equal to this one, as removing from a delegate does.</summary>
    public void Remove(TDelegate? subscriber)
    {
        if (subscriber is not null) _subscribers.RemoveLast(subscriber);
    }

    /// <summary>Calls each subscriber with the argument through <paramref name="call"/> (a static lambda, so nothing is allocated).</summary>
    public void Raise<TArgument>(TArgument argument, Action<TDelegate, TArgument> call, PlatformObject? context)
    {
        foreach (var subscriber in _subscribers.Snapshot())
        {
            try { call(subscriber, argument); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }
}
