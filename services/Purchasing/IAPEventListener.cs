using Kestrune.Common.Events;

namespace Kestrune.Purchasing;

/// <summary>Forwards a product channel to its response.</summary>
public class IAPEventListener : AbstractEventListener<IAPEvent, IAPProduct>
{
}
