using Kestrune.Common.Events;
using Platform.Audio;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A sound as data: a clip with its volume, pitch range and play mode. The definition is its own channel: playing
/// it raises it with itself, and every sound player listing it plays it.
/// </summary>
public class SoundDefinition : Event<SoundDefinition>
{
    /// <summary>The designers' classification, kept with the asset; the players don't read it.</summary>
    public enum SoundType
    {
        Music = 0,
        Background = 1,
        UI = 2,
        Stereo = 3,
    }

    public AudioClip? Clip;
    public SoundType Type;
    [Range(0.1f, 1f)] public float VolumeScale = 1f;
    [Range(0.1f, 2f)] public float PitchMin = 1f;
    [Range(0.1f, 2f)] public float PitchMax = 1f;
    /// <summary>Kept with the asset; the players don't read it.</summary>
    public bool Loop;
    /// <summary>Restart-style playback: the sound replaces whatever its source plays, instead of overlapping it.</summary>
    public bool Interrupt;

    /// <summary>
    /// When the sound last started, through any player, in seconds of game time since start; 0 at load, never saved.
    /// Kept on the asset so the replay guard holds across players.
    /// </summary>
    [NonSerialized] public float LastPlayTime;

    /// <summary>A random pitch from <see cref="PitchMin"/> to <see cref="PitchMax"/>, both included.</summary>
    public float Pitch
    {
        get
        {
            // Top 24 bits over 2^24 - 1, so both ends can come up.
            float share = Util.random.Next(1 << 24) / (float)((1 << 24) - 1);
            return PitchMin + (PitchMax - PitchMin) * share;
        }
    }

    /// <summary>Raises the sound with itself, so every player listing it plays it.</summary>
    public void Play() => Invoke(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        LastPlayTime = 0f;
    }
}
