using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Core;
using Raylib_cs;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Plays voices through Raylib's sound device. A clip is loaded once as a sound, with aliases pooled beside it so
/// one-shots of the same clip overlap (at most <see cref="MaxSoundsPerClip"/> at once, the oldest giving way); a
/// looping voice streams its clip as music, which wraps without a gap. Everything pauses while the application is.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int MaxSoundsPerClip = 8;

    sealed class ClipSounds(int version)
    {
        public readonly int version = version;
        public readonly List<Sound> sounds = [];
        public readonly List<AudioVoice?> owners = [];
        public int next;
    }

    readonly record struct LoopStream(Music music, IntPtr data);

    readonly Dictionary<AudioClip, ClipSounds> _clips = [];
    readonly Dictionary<AudioVoice, (ClipSounds clip, int slot)> _sounds = [];
    readonly Dictionary<AudioVoice, LoopStream> _loops = [];
    bool _paused;
    bool _disposed;

    RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; throws when there is none, for <see cref="AudioDevice.Open"/> to fall back.</summary>
    public static RaylibAudioBackend Open()
    {
        // Raylib and ALSA warn on their own when no device opens; the fallback says so once, in the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            AlsaMessages.Silenced(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the sound device did not start");
        return new RaylibAudioBackend();
    }

    public void Start(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (_disposed || voice.clip.samples.Length == 0) return;
        if (voice.loop) StartLoop(voice);
        else StartSound(voice);
    }

    public void Stop(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (_loops.Remove(voice, out var loop))
        {
            Unload(loop);
        }
        else if (_sounds.Remove(voice, out var held) && held.clip.owners[held.slot] == voice)
        {
            Raylib.StopSound(held.clip.sounds[held.slot]);
            held.clip.owners[held.slot] = null;
        }
    }

    public void Adjust(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (_loops.TryGetValue(voice, out var loop))
        {
            Raylib.SetMusicVolume(loop.music, voice.volume);
            Raylib.SetMusicPitch(loop.music, voice.pitch);
        }
        else if (_sounds.TryGetValue(voice, out var held) && held.clip.owners[held.slot] == voice)
        {
            var sound = held.clip.sounds[held.slot];
            Raylib.SetSoundVolume(sound, voice.volume);
            Raylib.SetSoundPitch(sound, voice.pitch);
        }
    }

    public void Update()
    {
        if (_disposed) return;
        if (Application.isPaused != _paused) SetPaused(Application.isPaused);
        foreach (var loop in _loops.Values) Raylib.UpdateMusicStream(loop.music);
    }

    void StartLoop(AudioVoice voice)
    {
        var bytes = WavFile.Encode(voice.clip);
        // The stream reads the file as it plays, so its bytes stay where they are until it is unloaded.
        var data = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
        sbyte* fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(fileType, (byte*)data, bytes.Length);
        var loop = new LoopStream(music, data);
        if (!Raylib.IsMusicValid(music))
        {
            Unload(loop);
            return;
        }
        music.Looping = true;
        loop = loop with { music = music };
        Raylib.SetMusicVolume(music, voice.volume);
        Raylib.SetMusicPitch(music, voice.pitch);
        Raylib.PlayMusicStream(music);
        if (_paused) Raylib.PauseMusicStream(music);
        _loops[voice] = loop;
    }

    void StartSound(AudioVoice voice)
    {
        var clip = SoundsOf(voice.clip);
        int slot = FreeSlot(clip);
        if (clip.owners[slot] is { } previous) _sounds.Remove(previous);
        clip.owners[slot] = voice;
        _sounds[voice] = (clip, slot);
        var sound = clip.sounds[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, voice.volume);
        Raylib.SetSoundPitch(sound, voice.pitch);
        Raylib.PlaySound(sound);
        if (_paused) Raylib.PauseSound(sound);
    }

    ClipSounds SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var loaded) && loaded.version == clip.version) return loaded;
        if (loaded is not null) Unload(loaded);
        var made = new ClipSounds(clip.version);
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        made.sounds.Add(Raylib.LoadSoundFromWave(wave));
        made.owners.Add(null);
        Raylib.UnloadWave(wave);
        _clips[clip] = made;
        return made;
    }

    // A slot no voice holds, or whose sound has finished; else a new alias while the pool may grow; else the oldest.
    int FreeSlot(ClipSounds clip)
    {
        for (int i = 0; i < clip.sounds.Count; i++)
            if (clip.owners[i] is null || (!_paused && !Raylib.IsSoundPlaying(clip.sounds[i]))) return i;
        if (clip.sounds.Count < MaxSoundsPerClip)
        {
            clip.sounds.Add(Raylib.LoadSoundAlias(clip.sounds[0]));
            clip.owners.Add(null);
            return clip.sounds.Count - 1;
        }
        int oldest = clip.next;
        clip.next = (clip.next + 1) % clip.sounds.Count;
        return oldest;
    }

    void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var loop in _loops.Values)
        {
            if (paused) Raylib.PauseMusicStream(loop.music);
            else Raylib.ResumeMusicStream(loop.music);
        }
        foreach (var (clip, slot) in _sounds.Values)
        {
            if (paused) Raylib.PauseSound(clip.sounds[slot]);
            else Raylib.ResumeSound(clip.sounds[slot]);
        }
    }

    void Unload(ClipSounds clip)
    {
        for (int i = 0; i < clip.sounds.Count; i++)
        {
            if (clip.owners[i] is { } owner) _sounds.Remove(owner);
            // Aliases share the first sound's samples, so they go before it.
            if (i > 0) Raylib.UnloadSoundAlias(clip.sounds[i]);
        }
        if (clip.sounds.Count > 0) Raylib.UnloadSound(clip.sounds[0]);
    }

    static void Unload(LoopStream loop)
    {
        if (Raylib.IsMusicValid(loop.music))
        {
            Raylib.StopMusicStream(loop.music);
            Raylib.UnloadMusicStream(loop.music);
        }
        NativeMemory.Free((void*)loop.data);
    }

    /// <summary>Frees every sound and stream, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var loop in _loops.Values) Unload(loop);
        _loops.Clear();
        foreach (var clip in _clips.Values.ToArray()) Unload(clip);
        _clips.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
