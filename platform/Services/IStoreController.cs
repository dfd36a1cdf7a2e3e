namespace Platform.Services;

/// <summary>An initialized purchase service: its products, purchases and confirmations.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> products { get; }

    /// <summary>The product with the id, or null.</summary>
    StoreProduct? WithId(string id);

    void InitiatePurchase(StoreProduct product);

    /// <summary>Ends a purchase the listener answered as pending.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
