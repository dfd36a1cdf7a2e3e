using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Services;

namespace Kestrune.Purchasing;

/// <summary>
/// Runs a product's purchase: an unlock cost is spent from the bank, a store product is bought through the
/// manager, a free product is granted at once. A store purchase never loses a paid grant: its pending flag is saved
/// before the store is asked (a failed save fails the purchase), a delivery is granted only to a product whose flag
/// is still set (found among all products by store id), and the store is told to forget it only once a save
/// holding the grant is written.
/// </summary>
public class IAPController : Component, IAPManager.Listener
{
    static StoreProduct? s_freeProduct;

    [Serialized] IAPManager? _iapManager = null;
    [Serialized] Bank? _bank = null;
    [Serialized] IAPMetadataEvent? _metadataEvent = null;
    [Serialized] IAPEvent? _initiatePurchaseEvent = null;
    [Serialized] IAPEvent? _onPurchaseCompleteEvent = null;
    [Serialized] IAPEvent? _onPurchaseFailedEvent = null;
    [Serialized] RewardEvent? _collectPurchasedContentEvent = null;
    [Serialized] SceneEvent? _onInitialized = new();

    /// <summary>Every product the store may deliver, so a delivery finds its product with nothing pending here.</summary>
    [Serialized] List<IAPProduct> _products = [];

    /// <summary>The game's saver; found in the loaded scenes when not set.</summary>
    [Serialized] SerializerController? _serializer = null;

    IAPProduct? _pendingPurchase;
    bool _askingStore;
    Callback<IAPProduct>? _onInitiate;
    readonly List<StoreProduct> _awaitingSave = [];
    ObjectSerializer? _watchedSerializer;
    Action? _onSaveWritten;

    /// <summary>The placeholder store product of every product sold without the store.</summary>
    public static StoreProduct freeProduct => s_freeProduct ??= new StoreProduct("", StoreProductType.Consumable);

    /// <summary>
    /// Saves the game and tells whether the save was written; the serializer controller's awaitable save unless
    /// replaced (tests).
    /// </summary>
    public Func<Task<bool>>? saveState { get; set; }

    public IAPProduct? pendingPurchase => _pendingPurchase;

    public List<IAPProduct> products => _products;

    public IAPManager? manager
    {
        get => _iapManager;
        set => _iapManager = value;
    }

    /// <summary>Deliveries granted whose confirmation waits for a written save.</summary>
    public int awaitingSave => _awaitingSave.Count;

    protected override void Awake()
    {
        if (_iapManager is null) Log.Error($"{name}: IAPController has no IAPManager", this);
        _iapManager?.RegisterListener(this);
        if (_initiatePurchaseEvent.IsAlive()) _initiatePurchaseEvent.RegisterListener(_onInitiate = BeginPurchase);
    }

    protected override void OnDestroy()
    {
        _iapManager?.UnregisterListener(this);
        if (_onInitiate is not null) _initiatePurchaseEvent?.UnregisterListener(_onInitiate);
        if (_watchedSerializer is not null) _watchedSerializer.saveWritten -= _onSaveWritten;
    }

    /// <summary>Starts purchasing unless it is initialized already.</summary>
    public void Initialize()
    {
        if (_iapManager is { isPurchasingInitialized: false }) _iapManager.InitializePurchasing();
    }

    /// <summary>Buys the product its way. Whether it may be bought now (<see cref="IAPProduct.canPurchase"/>) is the caller's check.</summary>
    public void BeginPurchase(IAPProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.UnlockCost > 0)
        {
            if (_bank is null) Log.Error($"{name}: no bank to pay {product.name} with", this);
            else if (_bank.Spend(product.UnlockCost)) CompletePurchase(product);
        }
        else if (!product.isFree) BeginStorePurchase(product);
        else CompletePurchase(product);
    }

    /// <summary>Grants the product: its count, timer and reward; then the collect and complete channels.</summary>
    public void CompletePurchase(IAPProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var reward = product.OnProductPurchased();
        _collectPurchasedContentEvent?.Invoke(reward);
        _onPurchaseCompleteEvent?.Invoke(product);
    }

    void BeginStorePurchase(IAPProduct product)
    {
        // One store purchase at a time; the open one keeps its pending state.
        if (_pendingPurchase is not null)
        {
            Log.Warning($"The purchase of {_pendingPurchase.productId} is still open; {product.productId} is not started.", this);
            _onPurchaseFailedEvent?.Invoke(product);
            return;
        }
        _pendingPurchase = product;
        if (_iapManager is not { isPurchasingInitialized: true })
        {
            // Fails at once, inside the call; nothing is worth saving for it.
            AskStore(product);
            return;
        }
        product.OnPurchasePending(true);
        _ = SaveThenAskStoreAsync(product);
    }

    async Task SaveThenAskStoreAsync(IAPProduct product)
    {
        bool saved = await SaveAsync();
        if (!ReferenceEquals(_pendingPurchase, product)) return;
        if (!saved)
        {
            Log.Warning($"The purchase of {product.productId} is not started: its pending state could not be saved.", this);
            EndPendingPurchase();
            return;
        }
        AskStore(product);
    }

    void AskStore(IAPProduct product)
    {
        _askingStore = true;
        try { _iapManager?.InitiatePurchase(_iapManager.GetProduct(product.productId)); }
        finally { _askingStore = false; }
    }

    void EndPendingPurchase()
    {
        if (_pendingPurchase is not { } product) return;
        _pendingPurchase = null;
        product.OnPurchasePending(false);
        _onPurchaseFailedEvent?.Invoke(product);
    }

    public void OnPurchasingInitialized(bool success)
    {
        if (success)
        {
            foreach (var product in _iapManager!.GetProducts().ToArray()) _metadataEvent?.Invoke(product);
            _metadataEvent?.Invoke(freeProduct);
        }
        _onInitialized?.Invoke();
    }

    public void OnProductPurchaseInitiated(StoreProduct product)
    {
        if (_pendingPurchase is { } pending && product?.id == pending.productId && !pending.pendingPurchase) pending.OnPurchasePending(true);
    }

    /// <summary>
    /// A delivery, new or again: the product of that store id whose pending flag is set is granted; with none set
    /// it was granted before (a receipt restored for a non-consumable never bought here is granted once). An
    /// unknown id grants nothing and stays unconfirmed.
    /// </summary>
    public void OnProductPurchased(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_pendingPurchase?.productId == product.id) _pendingPurchase = null;
        IAPProduct? first = null;
        IAPProduct? flagged = null;
        foreach (var candidate in _products)
        {
            if (candidate is null || candidate.productId != product.id) continue;
            first ??= candidate;
            if (candidate.pendingPurchase)
            {
                flagged = candidate;
                break;
            }
        }
        if (first is null)
        {
            Log.Error($"OnProductPurchased error: no product is sold as {product.id}; nothing is granted and the purchase stays open in the store.", this);
            return;
        }
        if (flagged is not null)
        {
            CompletePurchase(flagged);
            _ = ConfirmWhenSavedAsync(product);
        }
        else if (product.hasReceipt)
        {
            // A restored receipt: a non-consumable counts once.
            if (product.type == StoreProductType.NonConsumable && first.purchaseCount == 0) CompletePurchase(first);
        }
        else
        {
            Log.Warning($"The purchase of {product.id} was delivered again; it was granted already, so nothing is granted now.", this);
            _iapManager?.ConfirmPendingPurchase(product);
        }
    }

    /// <summary>Ends the open purchase only for a failure that names its product, or that came while asking the store.</summary>
    public void OnPurchasingError(StoreProduct? product)
    {
        if (_pendingPurchase is not { } pending) return;
        bool ours = product is null ? _askingStore : product.id == pending.productId;
        if (ours) EndPendingPurchase();
    }

    public void OnPurchasesRestored() { }

    async Task ConfirmWhenSavedAsync(StoreProduct product)
    {
        if (await SaveAsync())
        {
            _iapManager?.ConfirmPendingPurchase(product);
            return;
        }
        Log.Warning($"The grant of {product.id} is not saved yet; the store is told once a save is written.", this);
        _awaitingSave.Add(product);
        WatchSaves();
    }

    void WatchSaves()
    {
        if (_watchedSerializer is not null) return;
        var serializer = FindSerializer()?.serializer;
        if (serializer is null) return;
        _watchedSerializer = serializer;
        serializer.saveWritten += _onSaveWritten ??= OnSaveWritten;
    }

    void OnSaveWritten()
    {
        var products = _awaitingSave.ToArray();
        _awaitingSave.Clear();
        foreach (var product in products) _iapManager?.ConfirmPendingPurchase(product);
    }

    /// <summary>Confirms, after a save that was written elsewhere, the grants still waiting (tests and the seam use it).</summary>
    public void OnStateSaved() => OnSaveWritten();

    async Task<bool> SaveAsync()
    {
        try
        {
            if (saveState is { } save) return await save();
            if (FindSerializer() is { } controller) return await controller.SaveStateAsync();
            Log.Warning($"{name}: there is no serializer controller to save with.", this);
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return false;
        }
    }

    SerializerController? FindSerializer() =>
        _serializer.IsAlive() ? _serializer : _serializer = SceneManager.FindObjectOfType<SerializerController>();
}
