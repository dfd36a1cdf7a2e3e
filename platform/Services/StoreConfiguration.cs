namespace Platform.Services;

/// <summary>The products a purchase service is started with, in the order they were added.</summary>
public sealed class StoreConfiguration
{
    readonly List<StoreProduct> _products = [];

    public IReadOnlyList<StoreProduct> products => _products;

    /// <summary>Adds a product; a second product with the same id is ignored.</summary>
    public StoreConfiguration AddProduct(string id, StoreProductType type, IReadOnlyList<StoreListingId>? storeIds,
        IReadOnlyList<StorePayout>? payouts, decimal price = 0m, string priceText = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (_products.Exists(p => p.id == id)) return this;
        _products.Add(new StoreProduct(id, type, storeIds, payouts, price, priceText));
        return this;
    }
}
