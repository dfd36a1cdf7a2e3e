/*
 * Loads one wonder and the assets it refers to into a game world of its own and keeps what is
 * logged. The constructor starts recording, writes the requested cost and booster count into JSON
 * and loads it. The accessors then look assets up by name, so tests act on the loaded objects
 * themselves. The log event is static, so each instance must be disposed.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Velmora.Core;

namespace Velmora.Game.Tests.Wonders;

/// <summary>
/// A wonder "Obelisk" of three tiers, ten levels each, whose every level costs <c>cost</c> "Points", with boosters
/// "Boost0".."Boost2" (a gain of 0.05 a level, up to level 30; each raises "Activated" when switched on) and a
/// wonders store "WondersState" in the game state. What is logged is recorded.
/// </summary>
internal sealed class WonderWorld : IDisposable
{
    readonly List<LogEntry> _log = [];

    /// <summary>
    /// The booster count only limits what the wonder refers to: the three Boost assets are loaded
    /// whatever it is, so boosterLevels works with boosters: 1 too. A count above 3 needs the
    /// further Boost assets in extra.
    /// </summary>
    public WonderWorld(double cost = 100, int boosters = 3, params (string file, string json)[] extra)
    {
        // Subscribed before the load, so messages logged while the assets load are recorded too.
        Log.messageLogged += _log.Add;
        var boosterRefs = string.Join(", ", Enumerable.Range(0, boosters).Select(i => $$"""{ "$asset": "Boost{{i}}" }"""));
        world.LoadAssets([
            ("Points.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Points", "_identifier": "pts" }"""),
            ("Activated.json", """{ "$type": "Kestrune.Common.Economy.BoosterEvent", "$name": "Activated" }"""),
            .. Enumerable.Range(0, 3).Select(i => ($"Boost{i}.json", $$"""
                { "$type": "Velmora.Core.WorldWonderBooster", "$name": "Boost{{i}}", "_identifier": "boost-{{i}}",
                  "_onBoosterActivated": { "$asset": "Activated" },
                  "_boost": { "_maxLevel": 30, "_value": { "_baseValue": 1.05, "_scaleStep": 0.05, "_scalingType": "Linear" } } }
                """)),
            ("Obelisk.json", $$"""
                { "$type": "Velmora.Core.WorldWonderConfig", "$name": "Obelisk", "_identifier": "obelisk", "type": "Wonder",
                  "_maxLevel": 30, "_maxTier": 3,
                  "_upgradeCost": [ { "_baseValue": { "_value": {{cost.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_type": { "$asset": "Points" } }, "_scaleStep": 1 } ],
                  "_boosters": [ {{boosterRefs}} ] }
                """),
            ("WondersState.json", """{ "$type": "Velmora.Core.WondersState", "$name": "WondersState" }"""),
            ("GameState.json", """{ "$type": "Velmora.Core.GameState", "$name": "GameState", "wondersState": { "$asset": "WondersState" } }"""),
            .. extra,
        ]);
    }

    public GameWorld world { get; } = new();

    public WorldWonderConfig obelisk => world.Get<WorldWonderConfig>("Obelisk");

    public WorldWonderBooster Booster(int index) => world.Get<WorldWonderBooster>($"Boost{index}");

    public int[] boosterLevels => [Booster(0).level, Booster(1).level, Booster(2).level];

    public currency Points(double value) => currency.OfValue(value, world.Get<ResourceConfig>("Points"));

    /// <summary>
    /// The query is lazy: each enumeration filters the log as it stands then, not as it was at the
    /// call.
    /// </summary>
    public IEnumerable<string> Logged(LogLevel level) => _log.Where(e => e.level == level).Select(e => e.message);

    /// <summary>Every booster switched on from now on, in order.</summary>
    public List<string> RecordActivations()
    {
        var names = new List<string>();
        world.Get<BoosterEvent>("Activated").RegisterListener(b => names.Add(b.name));
        return names;
    }

    public void Dispose()
    {
        // Delegates compare by target and method, so this second _log.Add removes the one the
        // constructor added.
        Log.messageLogged -= _log.Add;
        world.Dispose();
    }
}
