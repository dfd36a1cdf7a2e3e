using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>Forwards a construction progress channel (progress and plan) to its response.</summary>
public class ConstructionProgressEventListener : AbstractEventListener<ConstructionProgressEvent, float, ConstructionPlan>
{
}
