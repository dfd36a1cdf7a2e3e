using Platform.Services;

namespace Kestrune.Purchasing;

public partial class IAPManager
{
    /// <summary>The five things the manager announces, as one listener.</summary>
    public interface Listener
    {
        void OnPurchasingInitialized(bool success);

        void OnProductPurchaseInitiated(StoreProduct product);

        void OnProductPurchased(StoreProduct product);

        void OnPurchasingError(StoreProduct? product);

        void OnPurchasesRestored();
    }
}
