using System.Globalization;
using Platform.Assets;
using Platform.Core;
using Platform.Services;
using Platform.UI;

namespace Kestrune.Purchasing;

/// <summary>
/// The one store listener of the purchase service: loads the catalogue, initializes the service, starts store
/// purchases, hands deliveries on and runs the restore. A delivery is answered "pending": the store keeps it until
/// whoever grants it confirms it through <see cref="ConfirmPendingPurchase"/>, after the grant is saved.
/// </summary>
public partial class IAPManager : DataAsset, IStoreListener
{
    IStoreController? _controller;
    IStoreExtensions? _extensions;
    StoreCatalog? _catalog;
    string _pendingPurchaseId = "";
    bool _initializing;

    public event Action<bool>? onPurchasingInitialized;

    public event Action<StoreProduct>? onPurchaseInitiated;

    public event Action<StoreProduct>? onProductPurchased;

    public event Action<StoreProduct?>? onPurchasingError;

    public event Action? onPurchasesRestored;

    public bool isPurchasingInitialized => _controller is not null;

    /// <summary>The store id of the purchase in flight; empty when none.</summary>
    public string pendingPurchaseId => _pendingPurchaseId;

    protected override void OnEnable()
    {
        _controller = null;
        _extensions = null;
        _catalog = null;
        _pendingPurchaseId = "";
        _initializing = false;
    }

    /// <summary>Starts the service with every valid catalogue item; nothing when initialized or on the way.</summary>
    public void InitializePurchasing()
    {
        if (isPurchasingInitialized || _initializing) return;
        _catalog = StoreCatalog.LoadDefault();
        if (_catalog is null) Log.Warning($"There is no store catalogue (an asset named {StoreCatalog.DefaultName}); the store sells nothing.", this);
        // The local store asks the player through a dialog unless something set it to answer by itself.
        var options = LocalPurchaseService.options;
        if (options.answer is null) options.prompt ??= new LocalStoreDialog();
        var configuration = new StoreConfiguration();
        foreach (var item in _catalog?.validItems ?? [])
        {
            item.TryGetPrice(out var price);
            configuration.AddProduct(item.id, item.type, item.storeIds.Count > 0 ? item.storeIds : null, item.payouts, price, item.priceText);
        }
        _initializing = true;
        LocalPurchaseService.Initialize(this, configuration);
    }

    public IEnumerable<StoreProduct> GetProducts() => _controller?.products ?? [];

    public StoreProduct? GetProduct(string? id)
    {
        if (_controller is null || string.IsNullOrEmpty(id)) return null;
        if (_controller.WithId(id) is { } product) return product;
        Log.Error("IAPManager attempted to get unknown product " + id, this);
        return null;
    }

    public bool HasProductInCatalog(string id) => _catalog is not null && _catalog.items.Exists(item => item?.id == id);

    public bool HasPendingPurchase(string id) => _pendingPurchaseId.Length > 0 && _pendingPurchaseId == id;

    public void InitiatePurchase(string id) => InitiatePurchase(GetProduct(id));

    public void InitiatePurchase(StoreProduct? product)
    {
        if (_controller is null)
        {
            Log.Info("Purchase failed because Purchasing was not initialized", this);
            OnPurchaseFailed(null, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        if (product is null)
        {
            OnPurchaseFailed(null, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        _pendingPurchaseId = product.id;
        onPurchaseInitiated?.Invoke(product);
        _controller.InitiatePurchase(product);
    }

    /// <summary>Tells the store a delivered purchase is granted and saved, so it can forget it.</summary>
    public void ConfirmPendingPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_controller is null)
        {
            Log.Warning($"The purchase of {product.id} can't be confirmed before purchasing is initialized; the store delivers it again.", this);
            return;
        }
        _controller.ConfirmPendingPurchase(product);
    }

    /// <summary>
    /// Announces every store product the player owns (a receipt) as purchased again, then that the restore
    /// completed. It never touches the purchase in flight.
    /// </summary>
    public void RestorePurchases()
    {
        if (_controller is null)
        {
            Log.Warning("Purchases can't be restored before purchasing is initialized", this);
            OnTransactionsRestored(false);
            return;
        }
        foreach (var product in _controller.products.ToArray())
            if (product.hasReceipt) onProductPurchased?.Invoke(product);
        onPurchasesRestored?.Invoke();
    }

    void OnTransactionsRestored(bool success)
    {
        if (success) onPurchasesRestored?.Invoke();
        else OnPurchaseFailed(null, PurchaseFailureReason.PurchasingUnavailable);
    }

    public void RegisterListener(Listener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        onPurchasingInitialized += listener.OnPurchasingInitialized;
        onPurchaseInitiated += listener.OnProductPurchaseInitiated;
        onProductPurchased += listener.OnProductPurchased;
        onPurchasingError += listener.OnPurchasingError;
        onPurchasesRestored += listener.OnPurchasesRestored;
    }

    public void UnregisterListener(Listener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        onPurchasingInitialized -= listener.OnPurchasingInitialized;
        onPurchaseInitiated -= listener.OnProductPurchaseInitiated;
        onProductPurchased -= listener.OnProductPurchased;
        onPurchasingError -= listener.OnPurchasingError;
        onPurchasesRestored -= listener.OnPurchasesRestored;
    }

    void IStoreListener.OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        _initializing = false;
        _controller = controller;
        _extensions = extensions;
        onPurchasingInitialized?.Invoke(true);
    }

    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        _initializing = false;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Couldn't initialize purchasing. Reason: {0}", reason), this);
        onPurchasingInitialized?.Invoke(false);
    }

    /// <summary>Always "pending": the grant is confirmed only once it is saved.</summary>
    PurchaseProcessingResult IStoreListener.ProcessPurchase(StoreProduct product)
    {
        if (HasPendingPurchase(product.id)) _pendingPurchaseId = "";
        onProductPurchased?.Invoke(product);
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason) =>
        OnPurchaseFailed(product, new PurchaseFailureDescription(product?.id ?? "", reason, null));

    /// <summary>Logs and announces a failure; it ends the purchase in flight only when it names that product.</summary>
    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (product is not null && HasPendingPurchase(product.id)) _pendingPurchaseId = "";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Couldn't complete purchase of {0}. Reason: {1}", product?.id ?? "", description.message ?? ""), this);
        onPurchasingError?.Invoke(product);
    }

    /// <summary>The store's extensions received at initialization (which store it is); null before.</summary>
    public IStoreExtensions? extensions => _extensions;
}
