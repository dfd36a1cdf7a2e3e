namespace Platform.Services;

/// <summary>
/// A product as the store offers it: id, type, per-store ids, payouts, the localized price, and whether the player
/// owns it (a receipt). A delivered purchase carries its transaction id.
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, StoreProductType type, IReadOnlyList<StoreListingId>? storeIds = null,
        IReadOnlyList<StorePayout>? payouts = null, decimal localizedPrice = 0m, string localizedPriceString = "")
    {
        this.id = id ?? "";
        this.type = type;
        this.storeIds = storeIds ?? [];
        this.payouts = payouts ?? [];
        this.localizedPrice = localizedPrice;
        this.localizedPriceString = localizedPriceString ?? "";
    }

    public string id { get; }

    public StoreProductType type { get; }

    public IReadOnlyList<StoreListingId> storeIds { get; }

    public IReadOnlyList<StorePayout> payouts { get; }

    public decimal localizedPrice { get; }

    public string localizedPriceString { get; }

    /// <summary>A confirmed purchase of a non-consumable: the player owns it.</summary>
    public bool hasReceipt { get; internal set; }

    /// <summary>The transaction of the purchase being delivered or last delivered; null when none.</summary>
    public string? transactionId { get; internal set; }

    public override string ToString() => id;
}
