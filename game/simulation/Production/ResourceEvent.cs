using Kestrune.Common.Economy;
using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>A channel carrying a production building and an amount it produced.</summary>
public class ResourceEvent : Event<ProductionBuilding, currency>
{
}
