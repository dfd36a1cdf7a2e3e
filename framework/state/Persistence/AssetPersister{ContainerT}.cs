using Platform.Assets;

namespace Kestrune.Common.Persistence;

/// <summary>An asset persister whose asset reads and writes the store itself.</summary>
public abstract class AssetPersister<ContainerT> : AssetPersister<ContainerT, ContainerT>
    where ContainerT : DataAsset, IState
{
}
