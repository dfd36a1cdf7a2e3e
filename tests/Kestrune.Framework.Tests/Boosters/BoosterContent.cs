/*
 * Writes the booster assets that the booster tests share and hands out the loaded objects. The
 * constructor only writes JSON files; Load reads them and then hooks the three channels up to the
 * raised list. Extra content, such as the persister scene, therefore has to be written between the
 * two calls. The asset properties look their object up by name in the game's loop, so they are of
 * use only after Load.
 */
using Kestrune.Common.Economy;

namespace Kestrune.Framework.Tests.Boosters;

/// <summary>
/// A plain boost worth 1.5 and a boost worth 1.5, 2 and 2.5 at levels 1 to 3 (both of the type asked for), and a
/// coin boost of one hour per level up to four hours, each with its stores and channels; every channel raise is
/// recorded as "channel booster".
/// </summary>
internal sealed class BoosterContent
{
    const string Ns = "Kestrune.Common.Economy.";

    readonly GameFixture _game;

    /// <summary>
    /// The chosen type goes to Plain and Boost only; CoinBoost is written without one. Identifiers
    /// are fixed because saved states and remote config entries are found by them.
    /// </summary>
    public BoosterContent(GameFixture game, string boostType = "Multiplier")
    {
        _game = game;
        foreach (var channel in new[] { "Activated", "Upgraded", "StateChanged" })
            game.WriteContent($"assets/{channel}.json", $$"""{ "$type": "{{Ns}}BoosterEvent", "$name": "{{channel}}" }""");
        game.WriteContent("assets/Boosters.json", $$"""{ "$type": "{{Ns}}BoosterStateCollection", "$name": "Boosters" }""");
        game.WriteContent("assets/TimedBoosters.json", $$"""{ "$type": "{{Ns}}TimedBoosterStateCollection", "$name": "TimedBoosters" }""");
        game.WriteContent("assets/Plain.json", $$"""
            { "$type": "{{Ns}}PlainBooster", "$name": "Plain", "_identifier": "00112233445566778899aabbccddeeff", "_type": "{{boostType}}",
              "_boostValue": 1.5, "_onBoosterActivated": { "$asset": "Activated" } }
            """);
        // Linear scaling starts from level 1, so level n is worth 1.5 + 0.5 × (n − 1): level 3
        // gives 2.5.
        game.WriteContent("assets/Boost.json", $$"""
            { "$type": "{{Ns}}UpgradeableBooster", "$name": "Boost", "_identifier": "0123456789abcdef0123456789abcdef", "_type": "{{boostType}}",
              "_onBoosterActivated": { "$asset": "Activated" }, "_onBoosterUpgraded": { "$asset": "Upgraded" },
              "_boost": { "_maxLevel": 3, "_value": { "_baseValue": 1.5, "_scaleStep": 0.5, "_scalingType": "Linear" } } }
            """);
        // The period is in seconds, 3600 for an hour. The boost is worth 2 at level 1 and 3 at
        // level 2.
        game.WriteContent("assets/CoinBoost.json", $$"""
            { "$type": "{{Ns}}TimedBooster", "$name": "CoinBoost", "_identifier": "fedcba9876543210fedcba9876543210",
              "_boostTime": { "_baseValue": 3600 }, "_onStateChangeEvent": { "$asset": "StateChanged" },
              "_onBoosterActivated": { "$asset": "Activated" }, "_onBoosterUpgraded": { "$asset": "Upgraded" },
              "_boost": { "_maxLevel": 4, "_value": { "_baseValue": 2, "_scaleStep": 1, "_scalingType": "Linear" } } }
            """);
    }

    public List<string> raised { get; } = [];

    public PlainBooster plain => _game.loop.assets.Get<PlainBooster>("Plain");

    public UpgradeableBooster boost => _game.loop.assets.Get<UpgradeableBooster>("Boost");

    public TimedBooster coinBoost => _game.loop.assets.Get<TimedBooster>("CoinBoost");

    public BoosterStateCollection boosters => _game.loop.assets.Get<BoosterStateCollection>("Boosters");

    public TimedBoosterStateCollection timedBoosters => _game.loop.assets.Get<TimedBoosterStateCollection>("TimedBoosters");

    /// <summary>Loads the assets and starts recording the channels.</summary>
    public BoosterContent Load()
    {
        // The channels are assets themselves, so they can be fetched and listened to only once the
        // content is loaded. Raises from then on, including those of a test's own setup, land in
        // the raised list, which is why some tests clear it before the step they check.
        _game.LoadContent();
        foreach (var channel in new[] { "Activated", "Upgraded", "StateChanged" })
            _game.loop.assets.Get<BoosterEvent>(channel).RegisterListener(b => raised.Add($"{channel} {b.name}"));
        return this;
    }

    /// <summary>A scene whose one object holds the three booster persisters.</summary>
    public void WritePersisterScene() => _game.WriteContent("scenes/Game.scene.json", $$"""
        { "objects": [ { "name": "Saver", "components": [
            { "$type": "{{Ns}}PlainBoostersPersister", "_state": { "$asset": "Boosters" }, "_elements": [ { "$asset": "Plain" } ] },
            { "$type": "{{Ns}}UpgradeableBoostersPersister", "_state": { "$asset": "Boosters" }, "_elements": [ { "$asset": "Boost" } ] },
            { "$type": "{{Ns}}TimedBoostersPersister", "_state": { "$asset": "TimedBoosters" }, "_elements": [ { "$asset": "CoinBoost" } ] } ] } ] }
        """);
}
