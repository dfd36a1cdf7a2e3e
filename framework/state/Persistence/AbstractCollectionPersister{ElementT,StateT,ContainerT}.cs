using Platform.Assets;

namespace Kestrune.Common.Persistence;

/// <summary>A collection persister over a designer list of elements.</summary>
public abstract class AbstractCollectionPersister<ElementT, StateT, ContainerT> : AbstractCollectionPersister<List<ElementT>, ElementT, StateT, ContainerT>
    where ElementT : IPersistable<StateT>
    where ContainerT : DataAsset, ICollectionPersistable<StateT>
{
}
