using Kestrune.Common.Persistence;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>A store of probe values by key; also a collection store, each probe finding its state by its key.</summary>
public sealed class ProbeStore : KeyValueState<string, ProbeState>, ICollectionPersistable<ProbeState>
{
    public ProbeState GetState(IPersistable<ProbeState> persistable) => GetState(persistable switch
    {
        IProbe probe => probe.key,
        ProbeItem item => item.key,
        _ => throw new ArgumentException($"{persistable} has no key here."),
    });
}
