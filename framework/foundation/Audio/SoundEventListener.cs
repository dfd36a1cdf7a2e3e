using Kestrune.Common.Events;

namespace Kestrune.Common;

/// <summary>Forwards the sounds of a <see cref="SoundEvent"/> to its response, where a sound player is wired.</summary>
public class SoundEventListener : AbstractEventListener<SoundEvent, SoundDefinition>
{
}
