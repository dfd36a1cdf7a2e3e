/*
 * Checks that the MusicMuted and SoundsMuted properties hold the opposite of the music and sounds
 * settings, both right after loading and after each change. LoadSettings writes the three assets
 * as content and loads them; the link from settings to mutes is made only by the fields a test
 * passes in.
 */
using Kestrune.Common;
using Platform.Core;

namespace Kestrune.Framework.Tests.Settings;

public sealed class MutePropertyTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // File names put the settings before the properties, so the settings are enabled first.
    void LoadSettings(string fields)
    {
        // The fields text is pasted straight after the last entry, so it must start with a comma
        // or be empty to keep the JSON valid.
        _game.WriteContent("assets/A_GameSettings.json",
            $$"""{ "$type": "Kestrune.Common.GameSettings", "$name": "GameSettings"{{fields}} }""");
        _game.WriteContent("assets/B_MusicMuted.json", """{ "$type": "Kestrune.Common.BoolProperty", "$name": "MusicMuted" }""");
        _game.WriteContent("assets/B_SoundsMuted.json", """{ "$type": "Kestrune.Common.BoolProperty", "$name": "SoundsMuted" }""");
        _game.LoadContent();
        _game.RunFrame();
    }

    BoolProperty Muted(string name) => _game.loop.assets.Get<BoolProperty>(name);

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    public void TheMutesStartAsTheNegatedSettings(int? music, int? sounds, bool musicMuted, bool soundsMuted)
    {
        // Must be stored before loading, because the mutes take their starting value then. Null
        // stores nothing, and the default of sound on gives a mute of false.
        if (music is { } m) PlayerPrefs.SetInt(GameSettings.MUSIC_KEY, m);
        if (sounds is { } s) PlayerPrefs.SetInt(GameSettings.SOUND_KEY, s);

        LoadSettings(""", "MuteMusic": { "$asset": "MusicMuted" }, "MuteSounds": { "$asset": "SoundsMuted" }""");

        Assert.Equal((musicMuted, soundsMuted), (Muted("MusicMuted").value, Muted("SoundsMuted").value));
    }

    [Fact]
    public void TheMutesFollowEachChange()
    {
        LoadSettings(""", "MuteMusic": { "$asset": "MusicMuted" }, "MuteSounds": { "$asset": "SoundsMuted" }""");
        var settings = _game.loop.assets.Get<GameSettings>("GameSettings");
        var heard = new List<bool>();
        // Registered after loading, so the starting value is not heard.
        Muted("MusicMuted").RegisterListener(heard.Add);

        settings.music = false;
        settings.sounds = false;
        settings.music = true;

        // Music off is heard as true and music on as false. The sounds change goes to the other
        // property and leaves no entry here.
        Assert.Equal([true, false], heard);
        Assert.Equal((false, true), (Muted("MusicMuted").value, Muted("SoundsMuted").value));
    }

    [Fact]
    public void WithoutMutePropertiesTheSettingsStillChange()
    {
        LoadSettings("");
        var settings = _game.loop.assets.Get<GameSettings>("GameSettings");

        settings.music = false;

        Assert.False(settings.music);
        // A failing listener is logged and not thrown to the caller, so the log is where a missing
        // mute property would show.
        Assert.Empty(_game.Logged(LogLevel.Exception));
    }
}
