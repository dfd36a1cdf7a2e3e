using Kestrune.Common.Persistence;

namespace Kestrune.Purchasing;

/// <summary>Saves every listed product's timer, pending flag and purchase count, and restores them at start.</summary>
public class IAPStatePersister : AbstractCollectionPersister<IAPProduct, IAPProductState, IAPProductStateCollection>
{
}
