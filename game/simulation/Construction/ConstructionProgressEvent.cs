using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>A channel carrying a construction's progress (0..1) and its plan.</summary>
public class ConstructionProgressEvent : Event<float, ConstructionPlan>
{
}
