using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Audio;

/// <summary>
/// Plays clips on its channel: one main clip at a time (<see cref="Play"/>, looping or not) and any number of
/// one-shots over it. Volume and pitch changes reach the voices already playing; a muted source keeps playing
/// unheard. Disabling the source stops all its voices.
/// </summary>
public sealed class AudioSource : Component
{
    [Serialized] AudioClip? _clip;
    [Serialized] AudioChannel _channel = AudioChannel.Sound;
    [Serialized, Range(0f, 1f)] float _volume = 1f;
    [Serialized, Range(0.1f, 3f)] float _pitch = 1f;
    [Serialized] bool _loop;
    [Serialized] bool _mute;
    [Serialized] bool _playOnEnable;

    AudioVoice? _main;
    readonly List<AudioVoice> _oneShots = [];

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Takes effect for voices started after the change.</summary>
    public AudioChannel channel
    {
        get => _channel;
        set => _channel = value;
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            AdjustVoices();
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 3f) : 1f;
            AdjustVoices();
        }
    }

    /// <summary>Whether the next <see cref="Play"/> loops.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            AdjustVoices();
        }
    }

    /// <summary>Starts the clip each time the source is enabled.</summary>
    public bool playOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Whether the main clip is sounding (a loop until stopped; one-shots don't count).</summary>
    public bool isPlaying => _main is { } main && main.IsSoundingAt(Time.unscaledTimeAsDouble);

    /// <summary>The voices sounding now, main clip first.</summary>
    public IEnumerable<AudioVoice> voices
    {
        get
        {
            double now = Time.unscaledTimeAsDouble;
            if (_main is { } main && main.IsSoundingAt(now)) yield return main;
            foreach (var shot in _oneShots)
                if (shot.IsSoundingAt(now)) yield return shot;
        }
    }

    /// <summary>Starts <see cref="clip"/> from its beginning, replacing the main clip; nothing while disabled or without a clip.</summary>
    public void Play()
    {
        StopVoice(ref _main);
        if (!isActiveAndEnabled || _clip is null || _clip.isDestroyed) return;
        _main = StartVoice(_clip, _loop, oneShot: false, 1f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice(ref _main);
        foreach (var shot in _oneShots) Stop(shot);
        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || oneShot is null || oneShot.isDestroyed) return;
        double now = Time.unscaledTimeAsDouble;
        _oneShots.RemoveAll(shot => !shot.IsSoundingAt(now));
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        _oneShots.Add(StartVoice(oneShot, loop: false, oneShot: true, scale));
    }

    protected override void OnEnable()
    {
        AudioOutput.current.Add(this);
        if (_playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioOutput.current.Remove(this);
    }

    internal void AdjustVoices()
    {
        if (_main is { } main) Adjust(main);
        foreach (var shot in _oneShots) Adjust(shot);
    }

    AudioVoice StartVoice(AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        var voice = new AudioVoice(this, clip, loop, oneShot, volumeScale, Time.unscaledTimeAsDouble)
        {
            pitch = _pitch,
            backend = AudioOutput.current.backend,
        };
        voice.backend.Start(voice);
        return voice;
    }

    void Adjust(AudioVoice voice)
    {
        voice.pitch = _pitch;
        voice.backend?.Adjust(voice);
    }

    void StopVoice(ref AudioVoice? voice)
    {
        if (voice is not null) Stop(voice);
        voice = null;
    }

    // A voice that has ended by itself needs no stop.
    static void Stop(AudioVoice voice)
    {
        if (voice.IsSoundingAt(Time.unscaledTimeAsDouble)) voice.backend?.Stop(voice);
    }
}
