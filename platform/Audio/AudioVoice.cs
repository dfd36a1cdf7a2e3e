namespace Platform.Audio;

/// <summary>One sounding of a clip by a source: its main clip (started by Play) or a one-shot over it.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale, double startedAt)
    {
        this.source = source;
        this.clip = clip;
        this.loop = loop;
        this.oneShot = oneShot;
        this.volumeScale = volumeScale;
        this.startedAt = startedAt;
    }

    public AudioSource source { get; }
    public AudioClip clip { get; }
    public bool loop { get; }
    public bool oneShot { get; }
    /// <summary>A one-shot's own scale on top of its source's volume; 1 for the main clip.</summary>
    public float volumeScale { get; }
    /// <summary>The loop's unscaled time when it started.</summary>
    public double startedAt { get; }
    public float pitch { get; internal set; }
    /// <summary>The backend that started it, which also stops it, though the output has moved to another since.</summary>
    internal IAudioBackend? backend { get; set; }

    /// <summary>What the output hears: the source's volume (0 when muted), its channel's, and the one-shot scale.</summary>
    public float volume => source.mute ? 0f : source.volume * volumeScale * AudioOutput.current.GetVolume(source.channel);

    /// <summary>Whether it is still sounding at <paramref name="now"/> (unscaled seconds); a loop always is.</summary>
    public bool IsSoundingAt(double now) => loop ? clip.length > 0f : (now - startedAt) * pitch < clip.length;
}
