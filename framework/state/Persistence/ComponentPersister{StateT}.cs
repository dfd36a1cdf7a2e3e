using Platform.Assets;

namespace Kestrune.Common.Persistence;

/// <summary>A component persister whose components read and write the store itself.</summary>
public abstract class ComponentPersister<StateT> : ComponentPersister<StateT, StateT>
    where StateT : DataAsset, IState
{
}
