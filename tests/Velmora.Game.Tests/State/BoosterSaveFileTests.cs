/*
 * Plays two sessions around one save to check which boosters are on after time away. Session
 * builds a world from JSON assets and a scene holding the two persisters, with a hook that runs
 * between the two. The first session switches both boosters on and saves; the second uses the hook
 * to move its clock, put the saved bytes in its own file and load them, so the persisters start on
 * restored state.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Game.Tests.State;

/// <summary>Boosters through the game's save file: played in one session, saved, and loaded in the next.</summary>
public sealed class BoosterSaveFileTests
{
    const string Ns = "Kestrune.Common.Economy.";

    /// <summary>
    /// The identifiers are fixed because booster state is stored under them: both sessions must use
    /// the same ones for a saved record to find its booster again.
    /// </summary>
    static readonly (string file, string json)[] s_assets =
    [
        ("BoostersState.json", $$"""{ "$type": "{{Ns}}BoosterStateCollection", "$name": "BoostersState" }"""),
        ("TimedBoostersState.json", $$"""{ "$type": "{{Ns}}TimedBoosterStateCollection", "$name": "TimedBoostersState" }"""),
        ("GameState.json", """
            { "$type": "Velmora.Core.GameState", "$name": "GameState",
              "boostersState": { "$asset": "BoostersState" }, "timedBoostersState": { "$asset": "TimedBoostersState" } }
            """),
        ("StateChanged.json", $$"""{ "$type": "{{Ns}}BoosterEvent", "$name": "StateChanged" }"""),
        ("Plain.json", $$"""{ "$type": "{{Ns}}PlainBooster", "$name": "Plain", "_identifier": "00112233445566778899aabbccddeeff", "_boostValue": 1.5 }"""),
        ("CoinBoost.json", $$"""
            { "$type": "{{Ns}}TimedBooster", "$name": "CoinBoost", "_identifier": "fedcba9876543210fedcba9876543210",
              "_boostTime": { "_baseValue": 600 }, "_onStateChangeEvent": { "$asset": "StateChanged" }, "_boost": { "_maxLevel": 4, "_value": { "_baseValue": 2 } } }
            """),
    ];

    /// <summary>The boosters and their persisters; <paramref name="beforeScene"/> runs once the assets are loaded.</summary>
    static GameWorld Session(Action<GameWorld>? beforeScene = null)
    {
        var game = new GameWorld();
        var scenes = Path.Combine(game.contentDirectory, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Game.scene.json"), $$"""
            { "objects": [ { "name": "BoostersPersister", "components": [
                { "$type": "{{Ns}}PlainBoostersPersister", "_state": { "$asset": "BoostersState" }, "_elements": [ { "$asset": "Plain" } ] },
                { "$type": "{{Ns}}TimedBoostersPersister", "_state": { "$asset": "TimedBoostersState" }, "_elements": [ { "$asset": "CoinBoost" } ] } ] } ] }
            """);
        game.LoadAssets(s_assets);
        // Runs after the state assets exist, so a load has something to fill, and before the
        // scene, so the persisters find the loaded values when they start.
        beforeScene?.Invoke(game);
        Assert.NotNull(SceneManager.LoadScene("Game"));
        game.host.RunFrames(2);
        return game;
    }


    // A coin boost of 600 s switched on, and a plain booster switched on, before the save.
    [Theory]
    [InlineData(200, 1, 400)]   // deadline still ahead: the timer resumes toward it
    [InlineData(600, 0, 0)]     // reached while away: stays off
    [InlineData(3000, 0, 0)]
    public void ABoosterComesBackOnOnlyWhileItsDeadlineLiesAhead(int awaySeconds, int level, int secondsLeft)
    {
        // The save crosses over as bytes, because the first world is disposed before the second is
        // built.
        byte[] file;
        using (var first = Session())
        {
            first.Get<PlainBooster>("Plain").SetActive(true);
            first.Get<TimedBooster>("CoinBoost").ExtendTimeout();
            var saver = first.StateSaveFile(obfuscate: true);
            first.Await(saver.SaveDataAsync());
            file = File.ReadAllBytes(saver.filePath);
        }

        var changes = new List<int>();
        using var second = Session(game =>
        {
            // Registered before the load and the scene, so a booster switched on or off during the
            // restore would be caught.
            game.Get<BoosterEvent>("StateChanged").RegisterListener(b => changes.Add(((TimedBooster)b).level));
            // Both worlds start their clock at the same moment, so 200 seconds away leaves 400 of
            // the 600, and exactly 600 already counts as run out.
            game.clock.Advance(awaySeconds);
            var loader = game.StateSaveFile(obfuscate: true);
            File.WriteAllBytes(loader.filePath, file);
            game.Await(loader.LoadDataAsync());
        });

        var coinBoost = second.Get<TimedBooster>("CoinBoost");
        Assert.Equal((level, TimeSpan.FromSeconds(secondsLeft)), (coinBoost.level, coinBoost.timeLeft));
        // The plain booster has no deadline, so its 1.5 is back however long the absence was.
        Assert.Equal(1.5, second.Get<PlainBooster>("Plain").modifier);
        // Restored quietly, or not at all: never switched on and off again.
        Assert.Empty(changes);
        if (level == 0) return;
        // Running out the remaining time proves the restored timer is live: one change to level 0
        // is reported, and the stored record follows.
        second.clock.Advance(secondsLeft);
        second.host.RunFrames(2);
        Assert.Equal(0, coinBoost.level);
        Assert.Equal([0], changes);
        Assert.Equal(0, second.Get<TimedBoosterStateCollection>("TimedBoostersState").GetState(coinBoost.identifier).Level);
    }
}
