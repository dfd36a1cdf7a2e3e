using Platform.Core;
using Platform.Serialization;
using Platform.Services;

namespace Kestrune.Purchasing;

/// <summary>
/// Every store id of a product is sold by the store catalogue; and a product with no timer whose timeout is an
/// offer window, never open, can never be bought (a warning: it may be waiting for its window in later content).
/// </summary>
public sealed class IAPProductContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        var sold = new HashSet<string>(StringComparer.Ordinal);
        foreach (var catalog in content.assets.FindAll<StoreCatalog>())
            foreach (var item in catalog.validItems) sold.Add(item.id);
        foreach (var product in content.assets.FindAll<IAPProduct>())
        {
            var file = content.FileOf(product);
            if (product.productId.Length > 0 && !sold.Contains(product.productId))
                errors.Add(file, "/_productId", $"product \"{product.name}\": the store id \"{product.productId}\" is in no store catalogue");
            if (product.timeout == 0 && !product.timeoutIsDelay)
                Log.Warning($"{file} at /_timeoutIsDelay: product \"{product.name}\" has no timer and its timeout is an offer window, so it can never be bought");
        }
    }
}
