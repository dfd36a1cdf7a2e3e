namespace Kestrune.Common.Persistence;

/// <summary>A store of many elements' states, each found by the element it belongs to.</summary>
public interface ICollectionPersistable<StateT> : IState
{
    /// <summary>The state of <paramref name="persistable"/> inside this store, added fresh when absent.</summary>
    StateT GetState(IPersistable<StateT> persistable);
}
