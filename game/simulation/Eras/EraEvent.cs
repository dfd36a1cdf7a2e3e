using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>A channel carrying an era.</summary>
public class EraEvent : Event<EraDefinition>
{
}
