namespace Platform.Services;

/// <summary>What a purchase service tells its one listener, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason, string? message);

    /// <summary>A paid purchase, new or delivered again; the answer says whether the store may forget it.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason);

    void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription description);
}
