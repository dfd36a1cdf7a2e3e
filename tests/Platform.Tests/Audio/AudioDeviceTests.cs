/*
 * Covers opening a sound device and encoding a clip as WAV bytes. AudioDevice.Open takes a
 * factory: when it succeeds its backend is returned as it is, and when it throws a silent backend
 * takes its place and one warning is logged. The WAV test builds a very short clip and reads the
 * header and one sample back at fixed byte offsets.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Audio;

public sealed class AudioDeviceTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_device_that_fails_to_open_gives_one_warning_and_the_game_runs_on_silent()
    {
        var backend = AudioDevice.Open(() => throw new InvalidOperationException("the sound device did not start"));
        AudioOutput.current.Use(backend);
        var clip = _game.loop.assets.Create<AudioClip>("Blip");
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;

        // Playing, running frames, updating and stopping must add no further warnings or errors
        // once the device has failed.
        source.Play();
        source.PlayOneShot(clip);
        _game.RunFrames(5);
        backend.Update();
        source.Stop();

        Assert.IsType<SilentAudioBackend>(backend);
        var warning = Assert.Single(_game.log.At(LogLevel.Warning));
        Assert.Equal("No sound device could be opened (the sound device did not start); the game runs silent.", warning.message);
        Assert.Empty(_game.log.At(LogLevel.Error));
    }

    [Fact]
    public void A_device_that_opens_is_used_without_a_word()
    {
        var recording = new RecordingAudioBackend();

        Assert.Same(recording, AudioDevice.Open(() => recording));
        Assert.Empty(_game.log.entries);
    }

    [Fact]
    public void A_clip_is_written_as_a_mono_16_bit_wav()
    {
        var clip = _game.loop.assets.Create<AudioClip>("Blip");
        clip.sampleRate = 8000;
        clip.tones = [new ClipTone { duration = 0.01f, wave = Waveform.Square, frequency = 125f }];
        // Rebuild follows the rate and tones because the samples are made from them.
        clip.Rebuild();

        var bytes = WavFile.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(8000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // 0.01 s at 8000 samples a second is 80 samples, and at 2 bytes each that is 160 bytes of
        // data after the 44-byte header.
        Assert.Equal(160, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(44 + 160, bytes.Length);
        // Sample 5 starts 5 × 2 = 10 bytes into the data.
        Assert.Equal(clip.samples[5], BitConverter.ToInt16(bytes, 44 + 10));
    }
}
