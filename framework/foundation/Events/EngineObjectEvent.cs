using Platform.Core;

namespace Kestrune.Common.Events;

/// <summary>A channel carrying any engine object: an asset, a scene object or a component.</summary>
public class EngineObjectEvent : Event<PlatformObject>
{
}
