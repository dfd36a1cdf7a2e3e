/*
 * Flips the player's sound and music settings and checks what reaches the recording backend. Sound
 * is judged by clicking the scene's button and counting one-shots, music by whether the looping
 * source plays and which call was recorded. The scene is loaded in the constructor, which also
 * empties the recording, so entries belong to the test itself.
 */
using Platform.Audio;
using Call = Platform.Audio.RecordingAudioBackend.Call;

namespace Kestrune.Framework.Tests.Audio;

/// <summary>The player's music and sound settings reach the audio through the settings' mute flags.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    readonly AudioWorld _world = new();

    public AudioSettingsTests() => _world.Load("Audio");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Runs 20 ms of frames first, since a click inside the sound's replay interval would be
    /// dropped and look like a mute.
    /// </summary>
    int Clicks()
    {
        _world.game.RunFrames(4);
        _world.recording.Clear();
        _world.button.Click();
        return _world.recording.entries.Count(e => e.call == Call.OneShot && e.clip == "Short");
    }

    [Fact]
    public void Sounds_off_silences_a_click_and_on_restores_it()
    {
        Assert.Equal(1, Clicks());

        _world.settings.sounds = false;
        Assert.Equal(0, Clicks());

        _world.settings.sounds = true;
        Assert.Equal(1, Clicks());
    }

    [Fact]
    public void Music_off_stops_the_loop_and_on_restarts_it()
    {
        Assert.True(_world.music.isPlaying);

        _world.settings.music = false;
        Assert.False(_world.music.isPlaying);
        Assert.Equal(new RecordingAudioBackend.Entry(Call.Stop, _world.music, "Tune", 0.8f, 1f, true), Assert.Single(_world.recording.entries));

        // Emptied so that Assert.Single sees the restart alone and not the earlier stop.
        _world.recording.Clear();
        _world.settings.music = true;
        Assert.True(_world.music.isPlaying);
        Assert.Equal(new RecordingAudioBackend.Entry(Call.Play, _world.music, "Tune", 0.8f, 1f, true), Assert.Single(_world.recording.entries));
    }
}
