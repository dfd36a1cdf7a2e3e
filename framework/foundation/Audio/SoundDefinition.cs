using Platform.Assets;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A sound as data. Playing it raises its sound event with itself, so whoever plays sounds listens on one channel
/// and code that wants a sound needs only the definition. Nothing makes audio yet.
/// </summary>
public class SoundDefinition : DataAsset
{
    /// <summary>The channel the sound players listen on; a definition without one plays nowhere.</summary>
    [Serialized] SoundEvent? _event;

    public SoundEvent? soundEvent
    {
        get => _event;
        set => _event = value;
    }

    /// <summary>Raises the sound event with this definition; nothing when the event is not set.</summary>
    public void Play() => _event?.Invoke(this);
}
