/*
 * Checks what audio sources send to the backend and what they report about themselves. The
 * constructor routes the current output to a recording backend and builds the clip; the tests then
 * play, stop, disable or mute sources and compare the recorded calls or the voices' volumes. Time
 * passes only when a test runs frames, so calls made in a row fall at the same moment.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Scenes;
using Call = Platform.Audio.RecordingAudioBackend.Call;

namespace Platform.Tests.Audio;

/// <summary>Sources playing into a recording backend on 0.1 s frames; "Blip" lasts 0.5 s.</summary>
public sealed class AudioSourceTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly RecordingAudioBackend _recording = new();
    readonly AudioClip _blip;

    public AudioSourceTests()
    {
        // The fixture is created first, in its field initializer, because the current output
        // belongs to its game loop.
        AudioOutput.current.Use(_recording);
        _blip = _game.loop.assets.Create<AudioClip>("Blip");
        _blip.sampleRate = 8000;
        _blip.tones = [new ClipTone { duration = 0.5f }];
        _blip.Rebuild();
    }

    public void Dispose() => _game.Dispose();

    AudioSource Source(AudioChannel channel = AudioChannel.Sound, bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.clip = _blip;
        source.channel = channel;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Turns each recorded call into text such as "Play Blip", so that order and count are checked
    /// in one comparison.
    /// </summary>
    string[] Calls() => [.. _recording.entries.Select(e => $"{e.call} {e.clip}")];

    [Fact]
    public void Play_one_shot_and_stop_reach_the_backend_and_stop_ends_every_voice()
    {
        var source = Source();

        source.Play();
        source.PlayOneShot(_blip, 0.5f);
        source.PlayOneShot(_blip);
        source.Stop();

        // Three voices were started, so one Stop on the source has to send three stops.
        Assert.Equal(["Play Blip", "OneShot Blip", "OneShot Blip", "Stop Blip", "Stop Blip", "Stop Blip"], Calls());
        // The first three entries are the starts; a one-shot without a volume plays at 1.
        Assert.Equal([1f, 0.5f, 1f], _recording.entries.Take(3).Select(e => e.volume));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_clip_plays_for_its_length_at_its_pitch_and_a_loop_until_stopped()
    {
        var once = Source();
        var slow = Source();
        // Half the pitch doubles the playing time, from 0.5 s to 1 s.
        slow.pitch = 0.5f;
        var looped = Source(loop: true);
        once.Play();
        slow.Play();
        looped.Play();

        // After 4 frames (0.4 s) the normal source still plays and after 6 (0.6 s) it has ended.
        // The slow one passes its 1 s by frame 11, and only the loop goes on.
        _game.RunFrames(4);
        Assert.True(once.isPlaying);
        _game.RunFrames(2);
        Assert.False(once.isPlaying);
        Assert.True(slow.isPlaying);
        _game.RunFrames(5);
        Assert.False(slow.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.True(_recording.entries.Single(e => e.source == looped).loop);
    }

    [Fact]
    public void Disabling_a_source_stops_its_voices_and_a_disabled_source_plays_nothing()
    {
        var source = Source();
        source.Play();
        source.PlayOneShot(_blip);

        source.enabled = false;
        source.Play();
        source.PlayOneShot(_blip);

        // The two stops come from disabling; the Play and PlayOneShot after it add no entries.
        Assert.Equal(["Play Blip", "OneShot Blip", "Stop Blip", "Stop Blip"], Calls());
    }

    [Fact]
    public void A_voice_that_ended_by_itself_is_not_stopped_again()
    {
        var source = Source();
        source.PlayOneShot(_blip);
        // Ten frames last 1 s, well past the 0.5 s clip, so no voice is left to stop when the
        // source is disabled.
        _game.RunFrames(10);

        source.enabled = false;

        Assert.Equal(["OneShot Blip"], Calls());
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_each_time_the_source_is_enabled()
    {
        var source = Source(loop: true);
        source.playOnEnable = true;
        // The source was made enabled, so it is disabled first to make the next line a real
        // change; Clear then drops whatever the setup recorded.
        source.enabled = false;
        _recording.Clear();

        source.enabled = true;
        source.enabled = false;
        source.enabled = true;

        Assert.Equal(["Play Blip", "Stop Blip", "Play Blip"], Calls());
    }

    [Fact]
    public void A_voice_is_heard_at_its_source_volume_times_its_channel_volume_and_not_at_all_muted()
    {
        var music = Source(AudioChannel.Music, loop: true);
        var sound = Source();
        music.volume = 0.5f;
        music.Play();
        sound.Play();
        var musicVoice = Assert.Single(music.voices);
        var soundVoice = Assert.Single(sound.voices);

        AudioOutput.current.SetVolume(AudioChannel.Music, 0.4f);
        // Source volume 0.5 times channel volume 0.4 gives 0.2. The voice was already playing, so
        // a channel change reaches running voices, and the Sound channel is unaffected.
        Assert.Equal(0.2f, musicVoice.volume, 5);
        Assert.Equal(1f, soundVoice.volume);

        music.mute = true;
        Assert.Equal(0f, musicVoice.volume);
        // Muting only takes the volume to 0; the voice keeps running.
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_output_belongs_to_one_game_loop()
    {
        var first = AudioOutput.current;
        first.SetVolume(AudioChannel.Sound, 0.3f);

        // Ends the first loop before the next begins. The test class disposes the same fixture
        // again afterwards, so its Dispose has to accept a second call.
        _game.Dispose();
        using var next = new SceneFixture();

        Assert.NotSame(first, AudioOutput.current);
        // The new output starts at full volume with a silent backend; neither the 0.3 nor the
        // recording backend carries over.
        Assert.Equal(1f, AudioOutput.current.GetVolume(AudioChannel.Sound));
        Assert.IsType<SilentAudioBackend>(AudioOutput.current.backend);
    }
}
