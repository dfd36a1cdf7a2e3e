using Kestrune.Common.Events;

namespace Kestrune.Purchasing;

/// <summary>A product sold only while its window (the product's timer) is open; its sub-products' purchase ends it too.</summary>
[Serializable]
public class TimedOffer
{
    public IAPProduct? product;

    public List<IAPProduct> subProducts = [];

    /// <summary>Raised with whether notifications are on and the offer is open.</summary>
    public BoolEvent? offerEvent;

    public bool isOfferActive => product is not null && product.timeLeft > TimeSpan.Zero;

    public void Notify(bool enabled) => offerEvent?.Invoke(enabled && isOfferActive);

    public void StartOffer() => product?.StartTimer();

    public void EndOffer() => product?.EndTimer();
}
