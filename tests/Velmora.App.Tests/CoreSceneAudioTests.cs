/*
 * Starts the game from LoadingScene with a recording backend in place of audible output, then
 * checks which clips were started. Each test creates a Run, optionally with saved preferences, and
 * calls StartUp, which runs frames until InitializationComplete is raised. Only after that do the
 * tests trigger sounds of their own and read the recording, which also holds whatever was played
 * during the start-up.
 */
using Kestrune.Common;
using Platform.Audio;
using Platform.Core;
using Platform.Scenes;
using Call = Platform.Audio.RecordingAudioBackend.Call;

namespace Velmora.App.Tests;

/// <summary>The shipped Core scene's audio through a whole start-up, headless, into a recording backend.</summary>
public sealed class CoreSceneAudioTests
{
    sealed class Run : IDisposable
    {
        public Run(string? prefs = null)
        {
            // The preferences are written by the callback that receives the data folder, so the
            // settings are on disk for the start-up to read; null leaves the folder without them.
            game = new ShippedGame("LoadingScene", prefs is null ? null : folder => File.WriteAllText(Path.Combine(folder, "prefs.json"), prefs));
            AudioOutput.current.Use(recording);
        }

        public ShippedGame game { get; }

        public RecordingAudioBackend recording { get; } = new();

        public BoolProperty muteSounds => game.host.loop.assets.Get<BoolProperty>("MuteSounds");

        public AudioSource music => SceneManager.FindObjectsOfType<AudioSourceController>().Single().audioSource!;

        public void Dispose() => game.Dispose();

        /// <summary>Runs the start-up, checking at each frame after the Core scene is up that sound effects are muted.</summary>
        public void StartUp()
        {
            // Set by the event during a frame and read by the condition below, which both ends the
            // run and stops the mute check, since sounds may be unmuted from then on.
            bool complete = false;
            game.host.loop.assets.Get<Kestrune.Common.Events.Event>("InitializationComplete").RegisterListener(() => complete = true);
            bool loud = false;
            Assert.True(game.host.RunUntil(() =>
            {
                // Latched, so a single unmuted frame fails the test even if the sounds are muted
                // again later.
                if (SceneManager.IsLoaded("Core") && !complete && !muteSounds.value) loud = true;
                return complete;
            }, maxFrames: 3_000), "start-up never finished");
            Assert.False(loud, "sound effects were heard during start-up");
            game.host.RunFrames(2);
        }

        /// <summary>
        /// Counts one-shots and source plays alike, so a test need not know which way a clip is
        /// started.
        /// </summary>
        public int Plays(string clip) => recording.entries.Count(e => e.call is Call.OneShot or Call.Play && e.clip == clip);
    }

    [Fact]
    public void Start_up_is_silent_then_sounds_play_and_the_music_loops()
    {
        using var run = new Run();

        run.StartUp();

        Assert.False(run.muteSounds.value);
        Assert.Equal(0, run.Plays("BuildClip"));
        Assert.True(run.music.isPlaying);
        var theme = Assert.Single(run.recording.entries, e => e.clip == "ThemeClip");
        Assert.Equal((Call.Play, true), (theme.call, theme.loop));

        var tile = SceneManager.FindObjectsOfType<Velmora.World.TileView>().First(view => view.tileData is not null).tileData!;
        run.game.host.loop.assets.Get<Velmora.World.TileEvent>("TileClicked").Invoke(tile);
        // No frame runs between the event and this count, so the click must be played while the
        // event is being raised.
        Assert.Equal(1, run.Plays("ClickClip"));
        run.game.host.RunFrames(2);
        var coins = run.game.host.loop.assets.Get<Kestrune.Common.Economy.CurrencyType>("Coins");
        run.game.host.loop.assets.Get<Kestrune.UI.CurrencyCollectEvent>("CurrencyCollect").Invoke(new Kestrune.Common.Economy.currency(5, coins), System.Numerics.Vector3.Zero);
        Assert.Equal(1, run.Plays("CollectClip"));
        Assert.All(run.game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
    }

    [Fact]
    public void With_sounds_and_music_off_in_the_settings_the_start_up_restores_silence()
    {
        using var run = new Run("""{ "int": { "soundSettings": 0, "musicSettings": 0 } }""");

        run.StartUp();
        // Played directly after the start-up, so the empty recording below covers a muted effect
        // as well as the music that was never started.
        run.game.host.loop.assets.Get<SoundDefinition>("Click").Play();

        Assert.True(run.muteSounds.value);
        Assert.False(run.music.isPlaying);
        Assert.Empty(run.recording.entries.Select(e => $"{e.call} {e.clip}"));
    }
}
