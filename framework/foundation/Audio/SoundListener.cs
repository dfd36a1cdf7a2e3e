using Kestrune.Common.Events;

namespace Kestrune.Common;

/// <summary>Hands each raise of a sound to its response, where designers wire what should follow the sound.</summary>
public class SoundListener : AbstractEventListener<SoundDefinition, SoundDefinition>
{
}
