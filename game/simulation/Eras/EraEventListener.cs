using Kestrune.Common.Events;

namespace Velmora.Core;

/// <summary>Forwards an era channel to its response.</summary>
public class EraEventListener : AbstractEventListener<EraEvent, EraDefinition>
{
}
