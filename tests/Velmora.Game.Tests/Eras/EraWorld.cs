/*
 * Builds a running scene with three linked eras and records what the eras controller raises, for
 * tests to compare as an ordered list. The constructor writes the assets and the scene file, loads
 * the scene, runs one frame and then attaches the recording listeners. Tests drive it with Claim,
 * StartGameplay or direct calls on the controller, then read raised, Warnings and the assets'
 * state. Dispose must run, because the log subscription outlives the instance otherwise.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Game.Tests.Eras;

/// <summary>
/// Three linked eras: Stone (chapters S1 of 3 claims and S2 of 2, discoveries A and B, a population target of
/// <c>populationTarget</c>), Bronze (chapter B1 of 2 claims, discovery C, the same target) and Iron (no chapters).
/// Each chapter has a free and a premium pool paying 7 Coins and counts on one badge. The bank holds
/// <c>population</c> Population and 100 Coins. The scene holds the milestone quests and the eras controller with
/// every channel; each raise is recorded in <see cref="raised"/> as "channel argument" (progress in percent), the
/// scene events as "scene …".
/// </summary>
internal sealed class EraWorld : IDisposable
{
    readonly GameWorld _world = new();
    /// <summary>
    /// Guarded by its own lock, in both Record and Warnings.
    /// </summary>
    readonly List<LogEntry> _log = [];

    /// <summary>
    /// Kept in the order of the raises and not reset here; tests clear it to look at a single step.
    /// </summary>
    public readonly List<string> raised = [];

    /// <summary>
    /// By default the population (50) already exceeds the target (10), so the chapters alone decide
    /// when the next era becomes available. A test of the population condition passes a smaller
    /// population or a larger target.
    /// </summary>
    public EraWorld(double population = 50, double populationTarget = 10)
    {
        _world.LoadAssets(
        [
            ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
            ("Population.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Population" }"""),
            ("Bank.json", $$"""
                { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", "_initialDeposit": [
                    { "_value": 100, "_type": { "$asset": "Coins" } }, { "_value": {{population}}, "_type": { "$asset": "Population" } } ] }
                """),
            ("Pool.json", """
                { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Pool", "DisplayName": { "default": "Chest" },
                  "_pool": [ { "count": { "_baseValue": 7 }, "items": [ { "$asset": "Coins" } ] } ] }
                """),
            ("Badge.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Badge" }"""),
            ("Params.json", """
                { "$type": "Velmora.Core.ErasParamsDefinition", "$name": "Params",
                  "_researchSpeedUp": { "_baseValue": { "_value": 1 }, "_scaleStep": 1, "_scalingType": "Linear" } }
                """),
            Channel("ChapterComplete", "Velmora.Core.EraChapterEvent"), Channel("ChapterUp", "Velmora.Core.EraChapterEvent"),
            Channel("Progress", "Kestrune.Common.Events.FloatEvent"), Channel("NewEra", "Velmora.Core.EraEvent"),
            Channel("Advanced", "Velmora.Core.EraEvent"), Channel("Wonder", "Velmora.Core.EraEvent"),
            Channel("GameStart", "Kestrune.Common.Events.Event"), Channel("Claimed", "Kestrune.Common.Quests.QuestEvent"),
            Discovery("A", "01"), Discovery("B", "02"), Discovery("C", "03"),
            Chapter("S1", 3, "11"), Chapter("S2", 2, "12"), Chapter("B1", 2, "21"),
            Era("Stone", "StoneAge", "01", populationTarget, chapters: ["S1", "S2"], discoveries: ["A", "B"], next: "Bronze"),
            Era("Bronze", "BronzeAge", "02", populationTarget, chapters: ["B1"], discoveries: ["C"], previous: "Stone", next: "Iron"),
            Era("Iron", "IronAge", "03", populationTarget, chapters: [], discoveries: [], previous: "Bronze"),
        ]);
        // The scene file has to be in the content folder before LoadScene looks it up as "Eras".
        var scenes = Path.Combine(_world.contentDirectory, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Eras.scene.json"), """
            { "objects": [ { "name": "Eras", "components": [
                { "$type": "Kestrune.Common.Quests.QuestController", "_events": { "onQuestClaimed": { "$asset": "Claimed" } } },
                { "$type": "Velmora.Core.ErasController", "_bank": { "$asset": "Bank" },
                  "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" }, { "$asset": "Iron" } ],
                  "_milestonesController": { "$ref": "Eras", "$component": "Kestrune.Common.Quests.QuestController" },
                  "_params": { "$asset": "Params" }, "_onWorldWonderAvailable": { "$asset": "Wonder" },
                  "_onEraProgress": { "$asset": "Progress" }, "_onNewEraAvailable": { "$asset": "NewEra" },
                  "_onAdvancedToTheNextEra": { "$asset": "Advanced" }, "_onGameplayStartEvent": { "$asset": "GameStart" },
                  "_onEraChapterComplete": { "$asset": "ChapterComplete" }, "_onEraChapterUp": { "$asset": "ChapterUp" } } ] } ] }
            """);
        // Subscribed before the scene loads, so warnings logged while loading are kept too.
        Log.messageLogged += Record;
        Assert.NotNull(SceneManager.LoadScene("Eras"));
        // The frame runs before the listeners below are attached, so nothing raised during the
        // load or this first frame appears in raised.
        _world.host.RunFrame();
        eras = SceneManager.FindObjectOfType<ErasController>()!;
        quests = SceneManager.FindObjectOfType<QuestController>()!;
        foreach (var name in new[] { "ChapterComplete", "ChapterUp" })
            Get<EraChapterEvent>(name).RegisterListener(c => raised.Add($"{name} {c.name}"));
        foreach (var name in new[] { "NewEra", "Advanced", "Wonder" })
            Get<EraEvent>(name).RegisterListener(e => raised.Add($"{name} {e.name}"));
        // Rounding hides float noise: three claims of five give a fraction near 0.6, recorded as
        // "Progress 60".
        Get<FloatEvent>("Progress").RegisterListener(p => raised.Add($"Progress {MathF.Round(p * 100)}"));
        // This carries a claim from the quests to the eras: quests.Claim raises Claimed through
        // onQuestClaimed, and this listener passes the quest to OnMilestoneQuestClaimed.
        Get<QuestEvent>("Claimed").RegisterListener(eras.OnMilestoneQuestClaimed);
        // These events belong to the controller in the scene, not to an asset, so they can be
        // reached once eras is found. The "scene" prefix tells them from the channel raises of the
        // same name.
        eras.eraEvents.onNewEraAvailable.AddListener(e => raised.Add($"scene NewEra {e.name}"));
        eras.eraEvents.onAdvancedToTheNextEra.AddListener(e => raised.Add($"scene Advanced {e.name}"));
        eras.eraEvents.onWorldWonderAvailable.AddListener(e => raised.Add($"scene Wonder {e.name}"));
    }

    public ErasController eras { get; private set; } = null!;
    public QuestController quests { get; private set; } = null!;
    public Bank bank => Get<Bank>("Bank");
    public BadgeEvent badge => Get<BadgeEvent>("Badge");
    public EraDefinition stone => Get<EraDefinition>("Stone");
    public EraDefinition bronze => Get<EraDefinition>("Bronze");
    public EraDefinition iron => Get<EraDefinition>("Iron");
    public GameWorld world => _world;

    public EraChapter Chapter(string name) => Get<EraChapter>(name);

    public T Get<T>(string name) where T : Platform.Assets.DataAsset => _world.Get<T>(name);

    /// <summary>Offers <paramref name="count"/> milestone quests and returns them.</summary>
    public Quest[] Offer(int count)
    {
        // ToArray fixes the quests once; a lazy query would create new ones on each enumeration,
        // and the caller would get quests that were never added.
        var offered = Enumerable.Range(0, count).Select(i => new Quest($"quest {i}")).ToArray();
        foreach (var quest in offered) quests.Add(quest);
        return offered;
    }

    /// <summary>Tops the live quests up to <paramref name="live"/> (at least 1) and claims the first.</summary>
    public void Claim(int live = 2)
    {
        // The default of 2 keeps a claim to a count of one, since a claim with a single live quest
        // fills the whole chapter. Topping up before each claim lets tests call this repeatedly:
        // with one quest left and live at 2, one more is offered. Extra live quests are left
        // alone.
        if (quests.activeQuestCount < live) Offer(live - quests.activeQuestCount);
        quests.Claim(quests.quests[0]);
    }

    /// <summary>
    /// GameStart is the channel the scene gives the controller as _onGameplayStartEvent.
    /// </summary>
    public void StartGameplay() => Get<Event>("GameStart").Invoke();

    public List<string> Warnings()
    {
        // Returns a new list made under the lock, so the caller can enumerate it while further
        // entries are logged.
        lock (_log) return [.. _log.Where(e => e.level == LogLevel.Warning).Select(e => e.message)];
    }

    public void Dispose()
    {
        // Unsubscribing first keeps entries logged by the world's own disposal out of _log, and
        // stops this instance recording the logs of later tests.
        Log.messageLogged -= Record;
        _world.Dispose();
    }

    void Record(LogEntry entry)
    {
        lock (_log) _log.Add(entry);
    }

    static (string, string) Channel(string name, string type) => ($"{name}.json", $$"""{ "$type": "{{type}}", "$name": "{{name}}" }""");

    /// <summary>
    /// The leading letter keeps identifiers distinct across kinds: discovery A and era Stone both
    /// pass "01" but begin with d and e.
    /// </summary>
    static (string, string) Discovery(string name, string id) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.Discovery", "$name": "{{name}}", "_identifier": "d00000000000000000000000000000{{id}}",
          "_researchTime": { "_baseValue": 60, "_scaleStep": 1 },
          "_boost": { "_maxLevel": 1, "_upgradeCost": [ { "_baseValue": { "_value": 5, "_type": { "$asset": "Coins" } } } ] } }
        """);

    /// <summary>
    /// Both rewards use the same Pool and all chapters share one Badge, so badge.value counts
    /// across chapters rather than for one.
    /// </summary>
    static (string, string) Chapter(string name, int target, string id) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.EraChapter", "$name": "{{name}}", "_identifier": "c00000000000000000000000000000{{id}}",
          "_symbol": "{{name}}", "_title": { "default": "Chapter {{name}}" }, "_target": {{target}},
          "_freeReward": { "$asset": "Pool" }, "_premiumReward": { "$asset": "Pool" }, "_badgeEvent": { "$asset": "Badge" } }
        """);

    static (string, string) Era(string name, string era, string id, double populationTarget, string[] chapters, string[] discoveries,
        string? previous = null, string? next = null)
    {
        // An empty array gives an empty string, which leaves a valid empty JSON list, as Iron
        // needs for its chapters and discoveries.
        static string Refs(string[] names) => string.Join(", ", names.Select(n => $$"""{ "$asset": "{{n}}" }"""));
        // The comma is part of the link text, so an era without a previous or next one gets
        // neither the field nor a stray comma.
        static string Link(string field, string? to) => to is null ? "" : $$""", "{{field}}": { "$asset": "{{to}}" }""";
        return ($"{name}.json", $$"""
            { "$type": "Velmora.Core.EraDefinition", "$name": "{{name}}", "_identifier": "e00000000000000000000000000000{{id}}",
              "_era": "{{era}}", "_eraName": { "default": "{{name}} Age" }, "_badgeText": "{{name[..1]}}",
              "_populationTarget": { "_value": {{populationTarget}}, "_type": { "$asset": "Population" } },
              "_cost": [ { "_value": 40, "_type": { "$asset": "Coins" } } ],
              "_chapters": [ {{Refs(chapters)}} ], "_discoveries": [ {{Refs(discoveries)}} ]{{Link("_previousEra", previous)}}{{Link("_nextEra", next)}} }
            """);
    }
}
