using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Purchasing;

/// <summary>Opens and closes timed offers and raises each offer's flag channel.</summary>
public class IAPTimedOffersController : Component
{
    [Serialized] IAPManager? _iapManager = null;
    [Serialized] List<TimedOffer> _offers = [];
    [Serialized] bool _notificationsEnabled = false;

    public IReadOnlyList<TimedOffer> offers => _offers;

    public IAPManager? manager => _iapManager;

    /// <summary>Opens the window of the offer of this very product; an open one is left as it is.</summary>
    public void StartTimedOffer(IAPProduct product)
    {
        // Matched by asset: offers sold for game currency or free all share the empty store id.
        var offer = _offers.Find(o => o.product is not null && o.product.Equals(product));
        if (offer is null)
        {
            Log.Error("There is no timed offer for: " + (product?.productId ?? ""), this);
            return;
        }
        if (offer.isOfferActive) return;
        offer.product!.StartTimer();
        RefreshAndNotify();
    }

    /// <summary>Closes every offer of the purchased product or listing it among its sub-products.</summary>
    public void EndTimedOffer(IAPProduct purchased)
    {
        foreach (var offer in _offers)
        {
            if (offer.product is null) continue;
            if (!ReferenceEquals(offer.product, purchased) && !offer.subProducts.Contains(purchased)) continue;
            offer.product.EndTimer();
            RefreshAndNotify();
        }
    }

    public void EnableNotifications(bool enabled)
    {
        _notificationsEnabled = enabled;
        RefreshAndNotify();
    }

    public void RefreshAndNotify()
    {
        foreach (var offer in _offers) offer.Notify(_notificationsEnabled);
    }
}
