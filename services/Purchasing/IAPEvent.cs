using Kestrune.Common.Events;

namespace Kestrune.Purchasing;

/// <summary>A channel carrying a product: to buy it, or that its purchase completed or failed.</summary>
public class IAPEvent : Event<IAPProduct>
{
}
