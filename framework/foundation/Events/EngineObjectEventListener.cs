using Platform.Core;

namespace Kestrune.Common.Events;

/// <summary>Forwards an engine-object channel to its response.</summary>
public class EngineObjectEventListener : AbstractEventListener<EngineObjectEvent, PlatformObject>
{
}
