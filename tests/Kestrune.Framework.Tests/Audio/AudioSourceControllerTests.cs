/*
 * Checks how the music source is ducked under a foreground sound, restored later, and switched by
 * its mute flag. Tests call the controller directly and move game time forward with RunSeconds, so
 * the delayed restore depends on frames run and not on real time. The constructor loads the scene
 * and clears the recording, which leaves the music already playing at the start.
 */
using Kestrune.Common;
using Platform.Core;

namespace Kestrune.Framework.Tests.Audio;

/// <summary>The "Music" source starts at volume 0.8; "Bang" has a 2 s clip, "Quiet" none.</summary>
public sealed class AudioSourceControllerTests : IDisposable
{
    readonly AudioWorld _world = new();

    public AudioSourceControllerTests() => _world.Load("Audio");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns seconds into 5 ms frames, 1.95 s being 390. Rounding matters because a float quotient
    /// just below a whole number would lose a frame in the cast.
    /// </summary>
    void RunSeconds(float seconds) => _world.game.RunFrames((int)Math.Round(seconds / 0.005f));

    [Fact]
    public void Ducking_lowers_to_a_tenth_and_restores_after_the_clip_length_of_game_time()
    {
        _world.controller.LowerVolumeForForeground(_world.Sound("Bang"));
        Assert.Equal(0.08f, _world.music.volume, 5);

        // The clip lasts 2 s, so the volume is still 0.08 after 1.95 s and back by 2.05 s. The
        // restored value is compared exactly, without the tolerance used for the ducked one.
        RunSeconds(1.95f);
        Assert.Equal(0.08f, _world.music.volume, 5);
        RunSeconds(0.1f);
        Assert.Equal(0.8f, _world.music.volume);
    }

    [Fact]
    public void A_second_duck_keeps_a_tenth_of_the_first_volume_and_replaces_the_pending_restore()
    {
        float start = Time.time;
        _world.controller.LowerVolumeForForeground(_world.Sound("Bang"));
        RunSeconds(1f);
        _world.controller.LowerVolumeForForeground(_world.Sound("Bang"));
        Assert.Equal(0.08f, _world.music.volume, 5);

        // At 2.5 s the first restore would have come due at 2 s, but the second duck moved it to 1
        // + 2 = 3 s. The volume is 0.08 and not 0.008, as ducking does not compound.
        RunSeconds(1.5f);
        Assert.Equal(0.08f, _world.music.volume, 5);
        RunSeconds(0.55f);
        Assert.Equal(0.8f, _world.music.volume);
        Assert.InRange(Time.time - start, 3f, 3.1f);
    }

    [Fact]
    public void A_sound_without_a_clip_changes_nothing()
    {
        _world.controller.LowerVolumeForForeground(_world.Sound("Quiet"));
        _world.controller.LowerVolumeForForeground(null);

        Assert.Equal(0.8f, _world.music.volume);
        Assert.False(_world.controller.isRestorePending);
    }

    [Fact]
    public void A_controller_disabled_with_a_restore_pending_restores_at_once()
    {
        _world.controller.LowerVolumeForForeground(_world.Sound("Bang"));

        // No frames run after this, so the restore has to happen during the disabling itself.
        _world.controller.enabled = false;

        Assert.Equal(0.8f, _world.music.volume);
        Assert.False(_world.controller.isRestorePending);
    }

    [Fact]
    public void The_mute_flag_switches_the_source_off_which_stops_the_loop_and_on_again_restarts_it()
    {
        var mute = _world.Asset<BoolProperty>("MuteMusic");
        Assert.True(_world.music.isPlaying);

        mute.value = true;
        Assert.False(_world.music.enabled);
        Assert.False(_world.music.isPlaying);

        mute.value = false;
        Assert.True(_world.music.isPlaying);
        // Load cleared the play that started the loop, so only the stop and the restart are
        // listed.
        Assert.Equal(["Stop Tune", "Play Tune"], _world.calls);
    }
}
