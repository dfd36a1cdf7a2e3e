/*
 * Moves one serialized number between a scene component and a keyed store, counting the calls in
 * both directions. While failing is set, Persist and Restore throw before they touch the store or
 * the value, so a test can see what its caller does with a failing component.
 */
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>A component keeping one value under its key in a <see cref="ProbeStore"/>.</summary>
public sealed class ProbeComponent : Component, IPersistable<ProbeStore>, IProbe
{
    [Serialized] string _key = "";
    [Serialized] double _value;

    public double value { get => _value; set => _value = value; }
    public int restores { get; private set; }
    public int persists { get; private set; }
    public bool failing { get; set; }
    public string key => _key;
    public int subscriberCount => onStateChanged?.GetInvocationList().Length ?? 0;

    public event IPersistable<ProbeStore>.OnChangedCallback? onStateChanged;

    public void Persist(ProbeStore state)
    {
        // Counted before the failure check, so a call that throws still counts.
        persists++;
        if (failing) throw new InvalidOperationException($"probe {_key} can't persist");
        state.GetState(_key).value = value;
    }

    public void Restore(ProbeStore state)
    {
        restores++;
        if (failing) throw new InvalidOperationException($"probe {_key} can't restore");
        // A key the store lacks leaves the value as it was, such as the one set in content.
        if (state.TryGetState(_key, out var stored)) value = stored.value;
    }

    public void Change(double newValue)
    {
        value = newValue;
        onStateChanged?.Invoke(this);
    }
}
