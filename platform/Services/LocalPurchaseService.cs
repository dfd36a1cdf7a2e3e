using Platform.Core;

namespace Platform.Services;

/// <summary>
/// The local test store: sells the products it was started with, asking through a dialog (or answering by itself,
/// see <see cref="LocalStoreOptions"/>); no money and no network. It initializes on the next frame (or fails, if so
/// set), handles one purchase at a time and refuses an owned non-consumable. Buy writes the transaction to the data
/// folder first, then delivers it; a transaction stays until the listener confirms it and is delivered again at
/// each initialization until then. Every callback comes on the main thread, a frame after the call that caused it
/// (a delivery right after Buy).
/// </summary>
public sealed class LocalPurchaseService : IStoreController, IStoreExtensions
{
    public const string StoreName = "LocalTestStore";

    static readonly PerLoop<LocalStoreOptions> s_options = new(() => new LocalStoreOptions());
    static readonly PerLoop<LocalPurchaseService?> s_current = new(() => null);

    readonly IStoreListener _listener;
    readonly StoreConfiguration _configuration;
    readonly LocalStoreOptions _options;
    readonly LocalStoreAgent _agent;
    LocalStoreLedger? _ledger;
    StoreProduct? _inFlight;

    LocalPurchaseService(IStoreListener listener, StoreConfiguration configuration, LocalStoreOptions options)
    {
        _listener = listener;
        _configuration = configuration;
        _options = options;
        _agent = LocalStoreAgent.Create();
    }

    /// <summary>This loop's settings; replace or change them before the store initializes.</summary>
    public static LocalStoreOptions options
    {
        get => s_options.value;
        set => s_options.value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The store started last in this loop, or null.</summary>
    public static LocalPurchaseService? current => s_current.valueOrDefault;

    /// <summary>Starts a store for <paramref name="listener"/>; it answers on the next frame.</summary>
    public static LocalPurchaseService Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(configuration);
        current?.Stop();
        var service = new LocalPurchaseService(listener, configuration, options);
        s_current.value = service;
        service._agent.Schedule(service.FinishInitialization);
        return service;
    }

    public bool isInitialized { get; private set; }

    public string storeName => StoreName;

    public IReadOnlyList<StoreProduct> products => isInitialized ? _configuration.products : [];

    /// <summary>The product ids of the bought transactions not yet confirmed, in purchase order.</summary>
    public IReadOnlyList<string> unconfirmed => _ledger is null ? [] : [.. _ledger.unconfirmed.Select(e => e.product)];

    /// <summary>A purchase is waiting for its answer.</summary>
    public bool isPurchasing => _inFlight is not null;

    public string ledgerPath => Path.Combine(DataFolders.persistentDataPath, _options.fileName);

    public StoreProduct? WithId(string id)
    {
        foreach (var product in products)
            if (product.id == id) return product;
        return null;
    }

    void FinishInitialization()
    {
        if (_options.failInitialization)
        {
            _listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "the local test store is set to fail its initialization");
            return;
        }
        _ledger = LocalStoreLedger.Load(ledgerPath);
        foreach (var product in _configuration.products)
            product.hasReceipt = product.type == StoreProductType.NonConsumable && _ledger.Owns(product.id);
        isInitialized = true;
        _listener.OnInitialized(this, this);
        // Bought before and never confirmed: delivered again until the listener is done with them.
        foreach (var entry in _ledger.unconfirmed.ToArray())
        {
            if (WithIdOf(entry) is { } product) Deliver(product, entry);
            else Log.Warning($"The local store's file {ledgerPath} holds a transaction of \"{entry.product}\", which it does not sell; it is kept.");
        }
    }

    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!isInitialized) FailLater(product, PurchaseFailureReason.PurchasingUnavailable, "the local test store is not initialized");
        else if (!ReferenceEquals(WithId(product.id), product)) FailLater(product, PurchaseFailureReason.ProductUnavailable, $"the local test store does not sell \"{product.id}\"");
        else if (_inFlight is not null) FailLater(product, PurchaseFailureReason.ExistingPurchasePending, $"the purchase of \"{_inFlight.id}\" is still open");
        else if (product.type == StoreProductType.NonConsumable && (product.hasReceipt || _ledger!.HasUnconfirmed(product.id)))
            FailLater(product, PurchaseFailureReason.DuplicateTransaction, $"\"{product.id}\" is owned already");
        else Ask(product);
    }

    void Ask(StoreProduct product)
    {
        _inFlight = product;
        _options.onAsked?.Invoke(product);
        if (_options.answer is { } answer) _agent.Schedule(() => Answer(product, answer));
        else if (_options.prompt is { } prompt) prompt.Show(product, answer => Answer(product, answer));
        else
        {
            _inFlight = null;
            FailLater(product, PurchaseFailureReason.PurchasingUnavailable, "the local test store has no dialog to ask with");
        }
    }

    void Answer(StoreProduct product, LocalStoreAnswer answer)
    {
        if (!ReferenceEquals(_inFlight, product)) return;
        _inFlight = null;
        switch (answer)
        {
            case LocalStoreAnswer.Buy:
                LocalStoreLedger.Entry entry;
                try { entry = _ledger!.Add(product.id); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Fail(product, PurchaseFailureReason.Unknown, $"the transaction could not be written to {ledgerPath}: {e.Message}");
                    return;
                }
                _options.onRecorded?.Invoke(product);
                Deliver(product, entry);
                break;
            case LocalStoreAnswer.Cancel:
                Fail(product, PurchaseFailureReason.UserCancelled, "cancelled in the local test store");
                break;
            default:
                Fail(product, PurchaseFailureReason.PaymentDeclined, "failed in the local test store, as asked");
                break;
        }
    }

    void Deliver(StoreProduct product, LocalStoreLedger.Entry entry)
    {
        product.transactionId = entry.transaction;
        PurchaseProcessingResult result;
        try { result = _listener.ProcessPurchase(product); }
        catch (Exception e)
        {
            // Kept: it is delivered again at the next initialization.
            Log.Exception(e);
            return;
        }
        if (result == PurchaseProcessingResult.Complete) Confirm(product, entry);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var entry = _ledger?.unconfirmed.FirstOrDefault(e => e.product == product.id && e.transaction == product.transactionId)
            ?? _ledger?.unconfirmed.FirstOrDefault(e => e.product == product.id);
        if (entry is null)
        {
            Log.Warning($"The local test store has no open transaction of \"{product.id}\" to confirm.");
            return;
        }
        _options.onConfirming?.Invoke(product);
        Confirm(product, entry);
    }

    void Confirm(StoreProduct product, LocalStoreLedger.Entry entry)
    {
        bool owned = product.type == StoreProductType.NonConsumable;
        try { _ledger!.Confirm(entry, owned); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The confirmation of \"{product.id}\" could not be written to {ledgerPath}: {e.Message}; it is delivered again at the next start.");
        }
        if (owned) product.hasReceipt = true;
    }

    StoreProduct? WithIdOf(LocalStoreLedger.Entry entry) => WithId(entry.product);

    void FailLater(StoreProduct product, PurchaseFailureReason reason, string message) =>
        _agent.Schedule(() => Fail(product, reason, message));

    void Fail(StoreProduct product, PurchaseFailureReason reason, string message) =>
        _listener.OnPurchaseFailed(product, new PurchaseFailureDescription(product.id, reason, message));

    /// <summary>Closes a dialog still open and drops the queued answers' scene object.</summary>
    void Stop()
    {
        if (_inFlight is not null) _options.prompt?.Hide();
        _inFlight = null;
        if (_agent.IsAlive()) PlatformObject.Destroy(_agent.sceneObject);
    }
}
