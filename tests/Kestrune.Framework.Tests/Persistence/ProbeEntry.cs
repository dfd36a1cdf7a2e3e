/*
 * Copies one serialized number to and from a state object the caller has already looked up,
 * counting the calls in both directions. While failing is set, both directions throw with the
 * state and the value unchanged.
 */
using Kestrune.Common.Persistence;
using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>An element of a designer list, keeping its value in its own state inside a <see cref="ProbeStore"/>.</summary>
public sealed class ProbeEntry : DataAsset, IPersistable<ProbeState>, IProbe
{
    [Serialized] string _key = "";
    [Serialized] double _value;

    public double value { get => _value; set => _value = value; }
    public int restores { get; private set; }
    public int persists { get; private set; }
    public bool failing { get; set; }
    public string key => _key;

    public event IPersistable<ProbeState>.OnChangedCallback? onStateChanged;

    public void Persist(ProbeState state)
    {
        persists++;
        if (failing) throw new InvalidOperationException($"entry {_key} can't persist");
        state.value = value;
    }

    public void Restore(ProbeState state)
    {
        // Counted before the failure check, so a failed restore shows up too.
        restores++;
        if (failing) throw new InvalidOperationException($"entry {_key} can't restore");
        // There is no missing-key case here: a newly made state holds 0, and that replaces the
        // value from content.
        value = state.value;
    }

    public void Change(double newValue)
    {
        value = newValue;
        onStateChanged?.Invoke(this);
    }
}
