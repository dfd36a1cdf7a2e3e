using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The running game's audio: the backend its sources play into (silent until a host or a test sets another) and
/// the volume of each channel. One per game loop, so nothing of a finished game sounds in the next.
/// </summary>
public sealed class AudioOutput
{
    static readonly PerLoop<AudioOutput> s_current = new(static () => new AudioOutput());

    readonly float[] _volumes = [1f, 1f];
    readonly List<AudioSource> _sources = [];

    public static AudioOutput current => s_current.value;

    public IAudioBackend backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Plays into <paramref name="output"/> from now on; voices already started stay where they were.</summary>
    public void Use(IAudioBackend output)
    {
        ArgumentNullException.ThrowIfNull(output);
        backend = output;
    }

    public float GetVolume(AudioChannel channel) => _volumes[Index(channel)];

    /// <summary>Sets the channel's volume (0 to 1) and adjusts every voice playing on it.</summary>
    public void SetVolume(AudioChannel channel, float volume)
    {
        _volumes[Index(channel)] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        foreach (var source in _sources.ToArray())
            if (source.channel == channel) source.AdjustVoices();
    }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    static int Index(AudioChannel channel) => channel == AudioChannel.Music ? 1 : 0;
}
