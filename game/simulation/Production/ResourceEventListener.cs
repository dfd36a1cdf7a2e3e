using Kestrune.Common.Economy;
using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>Passes a resource channel (building, amount) on to its editor-bound response.</summary>
public class ResourceEventListener : AbstractEventListener<ResourceEvent, ProductionBuilding, currency>
{
}
