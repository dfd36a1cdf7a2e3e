/*
 * Holds one number that travels to and from a keyed store. Persist writes it under _key, while
 * Restore takes it back when the key exists and otherwise leaves the value alone. Change stores
 * the new value before raising onStateChanged, so a subscriber that persists at once saves the new
 * value.
 */
using Kestrune.Common.Persistence;
using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>A data asset keeping one value under its key in a <see cref="ProbeStore"/>.</summary>
public sealed class ProbeAsset : DataAsset, IPersistable<ProbeStore>
{
    [Serialized] string _key = "";

    public double value { get; private set; }
    public int subscriberCount => onStateChanged?.GetInvocationList().Length ?? 0;

    public event IPersistable<ProbeStore>.OnChangedCallback? onStateChanged;

    public void Persist(ProbeStore state) => state.GetState(_key).value = value;

    public void Restore(ProbeStore state)
    {
        if (state.TryGetState(_key, out var stored)) value = stored.value;
    }

    public void Change(double newValue)
    {
        value = newValue;
        onStateChanged?.Invoke(this);
    }
}
