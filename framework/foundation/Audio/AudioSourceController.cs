using Kestrune.Common.Events;
using Platform.Audio;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Looks after a long-running source (music, background): mutes it by switching it off while its flag is set, and
/// ducks it to a tenth of its volume while a foreground sound plays.
/// </summary>
[RequireComponent(typeof(AudioSource))]
// Before the source wakes, so a source that plays on enable doesn't start for a moment when its flag is set.
[ExecutionOrder(InitializationManager.InitOrderJustBeforeDefault)]
public class AudioSourceController : ComponentInvoker
{
    [Serialized] BoolProperty? _muteProperty;

    AudioSource? _audioSource;
    float _originalVolume;

    // One delegate each: the invoker keys its pending calls by delegate, so a second duck replaces the first restore.
    readonly Action _restoreVolume;
    readonly Callback<bool> _onMute;

    public AudioSourceController()
    {
        _restoreVolume = RestoreVolume;
        _onMute = OnMute;
    }

    public AudioSource? audioSource => _audioSource;

    public BoolProperty? muteProperty
    {
        get => _muteProperty;
        set => _muteProperty = value;
    }

    public float originalVolume => _originalVolume;

    public bool isRestorePending => IsInvoked(_restoreVolume);

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _originalVolume = _audioSource?.volume ?? 1f;
    }

    protected override void OnEnable()
    {
        if (_muteProperty.IsAlive()) _muteProperty.RegisterListener(_onMute);
        OnMute(_muteProperty.IsAlive() && _muteProperty.value);
    }

    protected override void OnDisable()
    {
        if (_muteProperty.IsAlive()) _muteProperty.UnregisterListener(_onMute);
        // The pending restore stops with this component, so it happens now instead of never.
        if (IsInvoked(_restoreVolume))
        {
            CancelInvoke(_restoreVolume);
            RestoreVolume();
        }
    }

    /// <summary>Switches the source off while muted; a looping source with play-on-enable starts again when unmuted.</summary>
    public void OnMute(bool muted)
    {
        if (_audioSource.IsAlive()) _audioSource.enabled = !muted;
    }

    /// <summary>
    /// Lowers the source to a tenth of its first volume for the length of the foreground sound's clip, in game time;
    /// a second call sets the same level and restarts the wait from its own clip. Nothing without a clip.
    /// </summary>
    public void LowerVolumeForForeground(SoundDefinition? foreground)
    {
        if (foreground?.Clip is not { } clip || !_audioSource.IsAlive()) return;
        _audioSource.volume = _originalVolume / 10f;
        Invoke(_restoreVolume, clip.length);
    }

    public void RestoreVolume()
    {
        if (_audioSource.IsAlive()) _audioSource.volume = _originalVolume;
    }
}
