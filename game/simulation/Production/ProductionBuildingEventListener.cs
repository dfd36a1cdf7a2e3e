using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>Passes a production building channel on to its editor-bound response.</summary>
public class ProductionBuildingEventListener : AbstractEventListener<ProductionBuildingEvent, ProductionBuilding>
{
}
