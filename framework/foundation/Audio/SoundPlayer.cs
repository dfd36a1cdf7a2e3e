using Kestrune.Common.Events;
using Platform.Audio;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Plays the sounds it lists whenever they are raised: on its main source, or on a second source of its own when the
/// sound draws a pitch other than 1, with a replay guard shared by every player of a sound. It follows a mute flag by
/// switching its main source off and on.
/// </summary>
public class SoundPlayer : Component
{
    [Serialized] SoundDefinition?[] _sounds = [];
    [Serialized] AudioSource? _audioSource;
    [Serialized, Range(0.01f, 0.1f)] float _minPlayInterval = 0.01f;
    [Serialized] BoolProperty? _muteProperty;

    AudioSource? _variablePitchSource;

    // One delegate each, so what is taken off the channels is what was put on.
    readonly Callback<SoundDefinition> _onEventTriggered;
    readonly Callback<bool> _onMute;

    public SoundPlayer()
    {
        _onEventTriggered = OnEventTriggered;
        _onMute = OnMute;
    }

    public AudioSource? audioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    public SoundDefinition?[] sounds
    {
        get => _sounds;
        set => _sounds = value ?? [];
    }

    public BoolProperty? muteProperty
    {
        get => _muteProperty;
        set => _muteProperty = value;
    }

    public float minPlayInterval
    {
        get => _minPlayInterval;
        set => _minPlayInterval = value;
    }

    /// <summary>The source pitched sounds play on; it shares the main source's channel.</summary>
    public AudioSource? variablePitchSource => _variablePitchSource;

    protected override void Awake()
    {
        _variablePitchSource = AddComponent<AudioSource>();
        if (_audioSource.IsAlive()) _variablePitchSource.channel = _audioSource.channel;
    }

    protected override void OnEnable()
    {
        foreach (var sound in _sounds)
            if (sound.IsAlive()) sound.RegisterListener(_onEventTriggered);
        if (_muteProperty.IsAlive()) _muteProperty.RegisterListener(_onMute);
        OnMute(_muteProperty.IsAlive() && _muteProperty.value);
    }

    protected override void OnDisable()
    {
        foreach (var sound in _sounds)
            if (sound.IsAlive()) sound.UnregisterListener(_onEventTriggered);
        if (_muteProperty.IsAlive()) _muteProperty.UnregisterListener(_onMute);
    }

    public void OnEventTriggered(SoundDefinition sound) => Play(sound);

    /// <summary>Switches the main source off while muted; every play is refused then, the pitched ones too.</summary>
    public void OnMute(bool muted)
    {
        if (_audioSource.IsAlive()) _audioSource.enabled = !muted;
    }

    public void Play(SoundDefinition sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!_audioSource.IsAlive())
        {
            Log.Error($"No Audio Source available in {sceneObject.name} sound", this);
            return;
        }
        if (sound.Clip is null)
        {
            Log.Error($"No Audio Clip attached to {sound.name} Sound Definition", this);
            return;
        }
        if (!_audioSource.enabled || _audioSource.mute) return;
        // Game time, not the idle economy's: the guard is about what the ear hears.
        float now = Time.time;
        if (Math.Abs(now - sound.LastPlayTime) < _minPlayInterval) return;

        float pitch = sound.Pitch;
        var source = _audioSource;
        if (pitch != 1f && _variablePitchSource.IsAlive())
        {
            _variablePitchSource.channel = _audioSource.channel;
            _variablePitchSource.pitch = pitch;
            source = _variablePitchSource;
        }
        if (sound.Interrupt)
        {
            // Restart-style: whatever the source plays stops, its one-shots too.
            source.Stop();
            source.volume = sound.VolumeScale;
            source.clip = sound.Clip;
            source.Play();
        }
        else
        {
            source.PlayOneShot(sound.Clip, sound.VolumeScale);
        }
        sound.LastPlayTime = now;
    }
}
