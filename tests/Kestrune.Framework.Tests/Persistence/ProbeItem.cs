/*
 * Carries a fixed key and one number that is copied to and from a ProbeState. Change assigns
 * before it notifies, so a subscriber reads the new value; Restore assigns without notifying, so
 * loading doesn't look like a change.
 */
using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>An element made at run time by a <see cref="ProbeCollection"/>.</summary>
public sealed class ProbeItem(string key) : IPersistable<ProbeState>
{
    public string key { get; } = key;
    public double value { get; private set; }
    public int subscriberCount => onStateChanged?.GetInvocationList().Length ?? 0;

    public event IPersistable<ProbeState>.OnChangedCallback? onStateChanged;

    public void Persist(ProbeState state) => state.value = value;

    public void Restore(ProbeState state) => value = state.value;

    public void Change(double newValue)
    {
        value = newValue;
        onStateChanged?.Invoke(this);
    }
}
