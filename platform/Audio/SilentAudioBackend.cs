namespace Platform.Audio;

/// <summary>Hears nothing: the headless default, and what a game without a sound device plays into.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Start(AudioVoice voice) { }

    public void Stop(AudioVoice voice) { }

    public void Adjust(AudioVoice voice) { }

    public void Update() { }

    public void Dispose() { }
}
