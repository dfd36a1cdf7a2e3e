using System.Runtime.CompilerServices;
using System.Text;
using Kestrune.Analytics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;
using Platform.Services;
using Timer = Kestrune.Common.Timer;

namespace Kestrune.Purchasing;

/// <summary>
/// One purchasable item: its reward pools are what it gives. It is bought for its unlock cost in game currency,
/// through the store under its store id, or for free; a timer after each purchase is either a cooldown
/// (<c>_timeoutIsDelay</c>) or the window of an offer. Timer deadline, pending flag and purchase count are saved.
/// </summary>
public class IAPProduct : RewardPool, IPersistable<IAPProductState>, IAnalyticsLoggable
{
    const string AmountFormat = "##0.#";

    [Serialized] IAPMetadataEvent? _metadataEvent = null;

    /// <summary>The store's product id; empty when the product is not sold through the store.</summary>
    [Serialized] string _productId = "";

    /// <summary>Purchase delay or offer window in seconds, depending on <c>_timeoutIsDelay</c>; 0 is no timer.</summary>
    [Serialized, NonNegative] long _timeout = 0;

    /// <summary>True: the timeout is a cooldown after each purchase. False: the product sells only while its window is open.</summary>
    [Serialized] bool _timeoutIsDelay = true;

    /// <summary>On while a free product can be claimed.</summary>
    [Serialized] BadgeEvent? _badge = null;

    [Serialized] bool _decoratedView = false;

    StoreProduct? _product;
    Timer? _timer;
    bool _pendingPurchase;
    int _purchaseCount;
    Callback<StoreProduct>? _onMetadata;
    Action? _onTimeout;

    public event IPersistable<IAPProductState>.OnChangedCallback? onStateChanged;

    /// <summary>Raised whenever the product may have become buyable or stopped being so.</summary>
    public event Action<IAPProduct>? onPurchaseAvailabilityChanged;

    public string productId
    {
        get => _productId;
        set => _productId = value ?? "";
    }

    /// <summary>The timer's length in seconds.</summary>
    public long timeout
    {
        get => _timeout;
        set => _timeout = Math.Max(0, value);
    }

    public bool timeoutIsDelay
    {
        get => _timeoutIsDelay;
        set => _timeoutIsDelay = value;
    }

    public BadgeEvent? badge
    {
        get => _badge;
        set => _badge = value;
    }

    public IAPMetadataEvent? metadataEvent
    {
        get => _metadataEvent;
        set => _metadataEvent = value;
    }

    public bool decorateView => _decoratedView;

    public StoreProduct? storeProduct => _product;

    public bool pendingPurchase => _pendingPurchase;

    public int purchaseCount => _purchaseCount;

    public bool isFree => _productId.Length == 0 && !(UnlockCost > 0);

    public TimeSpan timeLeft => _timer?.timeLeft ?? TimeSpan.Zero;

    /// <summary>A cooldown allows a purchase once it ran out or never ran; an offer window only while it is open.</summary>
    public bool canPurchase => _timeoutIsDelay ? timeLeft <= TimeSpan.Zero : timeLeft > TimeSpan.Zero;

    public bool hasDelay => _timeout > 0 && _timeoutIsDelay;

    public decimal price => _product?.localizedPrice ?? 0m;

    public string? priceText => _product?.localizedPriceString;

    /// <summary>The saved deadline form: local time; the minimum date when there is no timer.</summary>
    public DateTime timerDeadline => _timer?.timeout ?? DateTime.MinValue;

    protected override void OnReset()
    {
        base.OnReset();
        _timer?.Cancel();
        _timer = null;
        _product = null;
        _pendingPurchase = false;
        _purchaseCount = 0;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (_metadataEvent.IsAlive()) _metadataEvent.RegisterListener(_onMetadata ??= OnProductMetadataUpdate);
    }

    protected override void OnDisable()
    {
        if (_onMetadata is not null) _metadataEvent?.UnregisterListener(_onMetadata);
        _timer?.Cancel();
        base.OnDisable();
    }

    /// <summary>Counts a completed purchase, restarts the timer, ends the pending state and draws the reward.</summary>
    public IRewardable OnProductPurchased()
    {
        _purchaseCount++;
        StartTimer();
        OnPurchaseAvailabilityChanged();
        _pendingPurchase = false;
        ReportStateChanged();
        return Draw();
    }

    public void OnPurchasePending(bool pending)
    {
        _pendingPurchase = pending;
        ReportStateChanged();
    }

    /// <summary>A new timer of <c>_timeout</c> seconds from now; nothing without a timeout.</summary>
    public void StartTimer()
    {
        if (_timeout <= 0) return;
        _timer?.Cancel();
        _timer = new Timer();
        _timer.Start(_timeout, _onTimeout ??= OnPurchaseAvailabilityChanged);
        ReportStateChanged();
    }

    public void EndTimer()
    {
        if (_timer is null) return;
        _timer.Reset();
        _timer = null;
        OnPurchaseAvailabilityChanged();
    }

    public void OnPurchaseAvailabilityChanged()
    {
        if (_badge.IsAlive()) _badge.Set(isFree && canPurchase);
        ReportStateChanged();
        onPurchaseAvailabilityChanged?.Invoke(this);
    }

    /// <summary>Keeps the store product of this product's id; others pass by.</summary>
    public void OnProductMetadataUpdate(StoreProduct product)
    {
        if (product is null || product.id != _productId) return;
        _product = product;
        OnPurchaseAvailabilityChanged();
    }

    /// <summary>
    /// Each pool's amount in the currency of its first item; one per line with one column, else in rows of
    /// <paramref name="columns"/>, the later ones of a row indented to the middle.
    /// </summary>
    public string ToString(int columns)
    {
        var text = new StringBuilder();
        for (int i = 0; i < pool.Count; i++)
        {
            var slot = pool[i];
            var type = slot.items is { Count: > 0 } items ? (items[0] as IRewardPoolItem)?.currencyType : null;
            text.Append(new currency(slot.count?.value ?? 0, type).ToSpriteString(AmountFormat));
            if (columns <= 1) text.Append("<br>");
            else text.Append(i % columns == 0 ? "<indent=50%>" : "</indent><br>");
        }
        return text.ToString();
    }

    public string GetEventName() => "IAPComplete";

    public string GetEventValue() => DisplayName.@default ?? "";

    public void Persist(IAPProductState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.pendingPurchase = _pendingPurchase;
        state.timeout = timerDeadline;
        state.purchaseCount = _purchaseCount;
    }

    /// <summary>A saved deadline restarts the timer toward it; one already past makes the product re-check at once.</summary>
    public void Restore(IAPProductState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _pendingPurchase = state.pendingPurchase;
        if (state.purchaseCount < 0) Log.Warning($"Product {name}: the saved purchase count {state.purchaseCount} is below 0; it is read as 0.", this);
        _purchaseCount = Math.Max(0, state.purchaseCount);
        if (state.timeout <= DateTime.MinValue) return;
        _timer?.Cancel();
        _timer = new Timer();
        _timer.Restart(state.timeout, _timeout, _onTimeout ??= OnPurchaseAvailabilityChanged);
        if (_timer.timeLeft <= TimeSpan.Zero) OnPurchaseAvailabilityChanged();
    }

    /// <summary>The same asset under the same store id.</summary>
    public override bool Equals(object? obj) => obj is IAPProduct other && ReferenceEquals(this, other) && other._productId == _productId;

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(this), _productId);

    void ReportStateChanged() => onStateChanged?.Invoke(this);
}
