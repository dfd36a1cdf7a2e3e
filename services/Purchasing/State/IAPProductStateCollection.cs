using Kestrune.Common.Persistence;

namespace Kestrune.Purchasing;

/// <summary>Every product's saved state, by product identifier (or a longer stored key that begins with it).</summary>
public class IAPProductStateCollection : KeyValueState<string, IAPProductState>, ICollectionPersistable<IAPProductState>
{
    public IAPProductState GetState(IPersistable<IAPProductState> persistable) =>
        GetState(StateKeys.ChooseByPrefix(this, StateKeys.IdentifierOf(persistable)));
}
