namespace Platform.Services;

/// <summary>How a store product is bought: again and again, once for good, or by the period.</summary>
public enum StoreProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}
