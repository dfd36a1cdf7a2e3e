/*
 * Checks which raised sounds a SoundPlayer plays, on which of its two sources, and what it does
 * when muted, disabled or missing a source or clip. Tests load a scene, raise sounds through their
 * definitions, and read the calls the recording backend took. AudioWorld.Raise waits 20 ms before
 * each sound, so the replay interval interferes only where a test spaces the raises itself. Load
 * empties the recording, so expected lists start after scene start-up.
 */
using Kestrune.Common;
using Platform.Audio;
using Platform.Core;
using Platform.Scenes;
using Call = Platform.Audio.RecordingAudioBackend.Call;

namespace Kestrune.Framework.Tests.Audio;

public sealed class SoundPlayerTests : IDisposable
{
    readonly AudioWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 1)] // 5 ms apart: inside the 10 ms guard
    [InlineData(4, 2)] // 20 ms apart
    public void A_sound_raised_twice_plays_twice_only_outside_the_replay_interval(int framesApart, int plays)
    {
        _world.Load("Audio");
        _world.game.RunFrames(4);

        _world.Sound("Beep").Play();
        _world.game.RunFrames(framesApart);
        _world.Sound("Beep").Play();

        Assert.Equal(plays, _world.recording.entries.Count(e => e.call == Call.OneShot));
    }

    /// <summary>
    /// Both players listen to "Beep". The time of the last play is kept on the sound and not on the
    /// player, so once one has played it the other falls inside the replay interval.
    /// </summary>
    [Fact]
    public void Two_players_of_one_sound_play_it_once_on_the_first_reached()
    {
        _world.Load("TwoPlayers");

        _world.Raise("Beep");

        var played = Assert.Single(_world.recording.entries);
        Assert.Equal(Call.OneShot, played.call);
    }

    [Theory]
    [InlineData("Beep", false)]
    [InlineData("Wobble", true)]
    [InlineData("High", true)]
    public void A_pitch_other_than_one_plays_on_the_variable_pitch_source_at_that_pitch(string sound, bool pitched)
    {
        _world.Load("Audio");
        // A fixed seed makes the pitches drawn for "Wobble" repeatable; a draw of exactly 1 would
        // fail the last assertion.
        Util.SeedRandom(3);
        var player = _world.player;
        var definition = _world.Sound(sound);

        _world.Raise(sound, sound, sound);

        Assert.Equal(3, _world.recording.entries.Count);
        foreach (var entry in _world.recording.entries)
        {
            Assert.Same(pitched ? player.variablePitchSource : player.audioSource, entry.source);
            Assert.InRange(entry.pitch, definition.PitchMin, definition.PitchMax);
            Assert.Equal(pitched, entry.pitch != 1f);
        }
    }

    [Fact]
    public void The_variable_pitch_source_plays_on_the_main_source_channel()
    {
        _world.Load("TwoPlayers");
        var second = AudioWorld.Find<SoundPlayer>("Second");
        second.sounds = [_world.Sound("High")];
        second.enabled = false;
        second.enabled = true;
        // "First" also listens to "High" and could take the single play that one raise allows.
        AudioWorld.Find<SoundPlayer>("First").enabled = false;

        _world.Raise("High");

        Assert.Same(second.variablePitchSource, Assert.Single(_world.recording.entries).source);
        Assert.Equal(AudioChannel.Music, second.variablePitchSource!.channel);
    }

    [Fact]
    public void An_interrupting_sound_stops_what_its_source_plays_and_others_overlap()
    {
        _world.Load("Audio");
        var main = _world.player.audioSource!;

        // An interrupting sound becomes the source's own clip through Play, with its volume scale
        // of 0.7 set on the source, while an ordinary one is a one-shot laid over it.
        _world.Raise("Bang", "Beep");
        Assert.Equal(["Play Long", "OneShot Short"], _world.calls);
        Assert.Equal(0.7f, main.volume);

        _world.Raise("Zap");

        // Raises are 20 ms apart, so the 2 s and the 0.1 s clip are both still sounding when "Zap"
        // comes. Both are stopped before it plays.
        Assert.Equal(["Play Long", "OneShot Short", "Stop Long", "Stop Short", "Play Short"], _world.calls);
        Assert.Same(_world.Asset<AudioClip>("Short"), main.clip);
        Assert.True(main.isPlaying);
    }

    [Fact]
    public void A_muted_player_plays_nothing_until_unmuted()
    {
        _world.Load("Audio");
        var mute = _world.Asset<BoolProperty>("MuteSounds");

        mute.value = true;
        // Covers an ordinary, a pitched and an interrupting sound, so the mute has to hold for
        // both sources. They are dropped and not queued: after unmuting, only the new "Beep" is
        // recorded.
        _world.Raise("Beep", "Wobble", "Bang");
        Assert.False(_world.player.audioSource!.enabled);
        Assert.Empty(_world.recording.entries);

        mute.value = false;
        _world.Raise("Beep");
        Assert.Equal(["OneShot Short"], _world.calls);
    }

    [Fact]
    public void A_source_set_to_mute_skips_the_sound_without_a_log()
    {
        _world.Load("Audio");
        _world.player.audioSource!.mute = true;

        _world.Raise("Beep");

        Assert.Empty(_world.recording.entries);
        // A skipped sound leaves its last play time untouched, so it does not start a replay
        // interval.
        Assert.Equal(0f, _world.Sound("Beep").LastPlayTime);
        Assert.Empty(_world.game.Logged(LogLevel.Error));
    }

    /// <summary>
    /// The source is checked before the clip: "Quiet" lacks a clip, but without a source only the
    /// source error is logged.
    /// </summary>
    [Theory]
    [InlineData(true, "Quiet", "No Audio Clip attached to Quiet Sound Definition")]
    [InlineData(false, "Quiet", "No Audio Source available in Sounds sound")]
    [InlineData(false, "Beep", "No Audio Source available in Sounds sound")]
    public void A_missing_source_then_a_missing_clip_is_logged_and_the_sound_skipped(bool withSource, string sound, string error)
    {
        _world.Load("Audio");
        if (!withSource) _world.player.audioSource = null;

        _world.Raise(sound);

        var logged = Assert.Single(_world.game.Logged(LogLevel.Error));
        Assert.Equal(error, logged.message);
        Assert.Equal("Sounds", logged.contextName);
        Assert.Empty(_world.recording.entries);
    }

    [Fact]
    public void A_disabled_player_no_longer_hears_its_sounds()
    {
        _world.Load("Audio");
        _world.player.enabled = false;

        _world.Raise("Beep");

        Assert.Empty(_world.recording.entries);
        Assert.Empty(_world.game.Logged(LogLevel.Error));
    }
}
