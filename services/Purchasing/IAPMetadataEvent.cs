using Kestrune.Common.Events;
using Platform.Services;

namespace Kestrune.Purchasing;

/// <summary>Carries each store product, with its price, once purchasing is initialized.</summary>
public class IAPMetadataEvent : Event<StoreProduct>
{
}
