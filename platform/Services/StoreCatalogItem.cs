using System.Globalization;

namespace Platform.Services;

/// <summary>One product of the catalogue: its id, type, per-store ids, payouts and price.</summary>
[Serializable]
public sealed class StoreCatalogItem
{
    public string id = "";

    public StoreProductType type;

    public List<StoreListingId> storeIds = [];

    public List<StorePayout> payouts = [];

    /// <summary>The price as a decimal number with a point ("0.99"); text, so no binary rounding touches it.</summary>
    public string price = "0";

    /// <summary>The price as the player reads it ("0,99 €").</summary>
    public string priceText = "";

    /// <summary>The price read with the invariant culture; false when it is not a decimal of 0 or more.</summary>
    public bool TryGetPrice(out decimal value) =>
        decimal.TryParse(price, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value >= 0m;

    /// <summary>Why the item can't be sold, or null when it can.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(id)) return "the product has no id";
        if (!Enum.IsDefined(type)) return $"product \"{id}\" has the unknown type {(int)type}";
        if (!TryGetPrice(out _)) return $"product \"{id}\": the price \"{price}\" is not a decimal number of 0 or more written with a point";
        return null;
    }
}
