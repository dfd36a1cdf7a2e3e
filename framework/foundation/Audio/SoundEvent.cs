using Kestrune.Common.Events;

namespace Kestrune.Common;

/// <summary>A channel carrying a sound to play; every sound player listening on it plays what it carries.</summary>
public class SoundEvent : Event<SoundDefinition>
{
}
