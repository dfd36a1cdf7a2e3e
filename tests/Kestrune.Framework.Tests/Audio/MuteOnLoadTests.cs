/*
 * Checks that MuteOnLoad can force the sound flag on and later hand it back to the player's
 * setting. The component is added to a bare object in code and given the settings and the flag by
 * hand. Frame timing matters, because the settings write the flag themselves during the first
 * frame.
 */
using Kestrune.Common;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Audio;

public sealed class MuteOnLoadTests : IDisposable
{
    readonly AudioWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Mute_sets_the_flag_and_restore_gives_back_the_player_setting(bool soundsOn, bool mutedAfterRestore)
    {
        // Gets the settings' own first write to the flag out of the way.
        _world.game.RunFrame();
        var flag = _world.Asset<BoolProperty>("MuteSounds");
        _world.settings.sounds = soundsOn;
        var muter = new SceneObject("Loader").AddComponent<MuteOnLoad>();
        muter.settings = _world.settings;
        muter.muteSfx = flag;

        muter.Mute();
        Assert.True(flag.value);

        muter.Restore();
        // The flag is the opposite of the sounds setting: with sounds off it was already true
        // before Mute and stays true after Restore.
        Assert.Equal(mutedAfterRestore, flag.value);
    }

    [Fact]
    public void A_mute_before_the_end_of_the_first_frame_is_undone_by_the_settings_so_start_up_mutes_later()
    {
        var flag = _world.Asset<BoolProperty>("MuteSounds");
        var muter = new SceneObject("Loader").AddComponent<MuteOnLoad>();
        muter.settings = _world.settings;
        muter.muteSfx = flag;

        muter.Mute();
        _world.game.RunFrame();
        Assert.False(flag.value);

        muter.Mute();
        _world.game.RunFrame();
        Assert.True(flag.value);
    }
}
