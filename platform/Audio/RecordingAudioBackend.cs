namespace Platform.Audio;

/// <summary>Keeps every play, one-shot and stop it is sent, in order, for tests to read.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public enum Call
    {
        Play,
        OneShot,
        Stop,
    }

    /// <summary>One call: what happened, on which source, with which clip, at what volume and pitch.</summary>
    public readonly record struct Entry(Call call, AudioSource source, string clip, float volume, float pitch, bool loop);

    readonly List<Entry> _entries = [];

    public IReadOnlyList<Entry> entries => _entries;

    public void Clear() => _entries.Clear();

    public void Start(AudioVoice voice) => Record(voice.oneShot ? Call.OneShot : Call.Play, voice);

    public void Stop(AudioVoice voice) => Record(Call.Stop, voice);

    public void Adjust(AudioVoice voice) { }

    public void Update() { }

    public void Dispose() { }

    void Record(Call call, AudioVoice voice) =>
        _entries.Add(new Entry(call, voice.source, voice.clip.name, voice.volume, voice.pitch, voice.loop));
}
