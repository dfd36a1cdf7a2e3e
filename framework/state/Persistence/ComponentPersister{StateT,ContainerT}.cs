using Platform.Assets;

namespace Kestrune.Common.Persistence;

/// <summary>Persists every component of its own scene object that keeps a <typeparamref name="StateT"/>, in component order.</summary>
public abstract class ComponentPersister<StateT, ContainerT> : AbstractPersister<StateT, ContainerT>
    where ContainerT : DataAsset, IState
{
    protected override IPersistable<StateT>[] GetPersistables() => GetComponents<IPersistable<StateT>>();
}
