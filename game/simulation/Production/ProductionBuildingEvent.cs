using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>A channel carrying a production building: its production potential may have changed.</summary>
public class ProductionBuildingEvent : Event<ProductionBuilding>
{
}
