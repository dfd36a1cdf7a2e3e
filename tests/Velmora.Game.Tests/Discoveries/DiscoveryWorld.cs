/*
 * Builds the complete setting for the discovery tests from JSON: assets first, then a scene whose
 * components refer to them. The constructor loads both, runs one frame, looks up the two
 * components and attaches the listeners, in that order. A test then acts through the eras
 * controller, moves the clock and calls RunFrame to let the effects happen. Gameplay is not
 * started here, so a test that reads the badge calls StartGameplay first. Disposing it disposes
 * the underlying GameWorld.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Game.Tests.Discoveries;

/// <summary>
/// One era with three discoveries priced 100 Coins a level: Fire (up to level 3, <c>fireSeconds</c> a research),
/// Tools (one level, 600 s, needs Fire) and Wheel (one level, no research time); a bank holding <c>coins</c>; and a
/// scene with the eras controller and the discovery monitor. Booster channel raises are recorded as
/// "channel discovery", and the discovery-made channel is bound to the monitor as scene data would.
/// </summary>
internal sealed class DiscoveryWorld : IDisposable
{
    readonly GameWorld _world = new();

    /// <summary>
    /// Filled in the order of the raises, so tests can compare the whole sequence and also notice a
    /// raise that should not have happened.
    /// </summary>
    public readonly List<string> raised = [];

    /// <summary>
    /// The defaults suit a test that only needs a valid research: 150 s for Fire and Coins enough
    /// for ten levels.
    /// </summary>
    public DiscoveryWorld(long fireSeconds = 150, bool roundToMinutes = false, double coins = 1000)
    {
        // The era lists its discoveries while each discovery names the era as its milestone, and
        // Tools refers to Fire, so all the assets go into one call. References use the $name,
        // which must match exactly.
        _world.LoadAssets(
            ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
            ("Bank.json", $$"""
                { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", "_initialDeposit": [ { "_value": {{coins}}, "_type": { "$asset": "Coins" } } ] }
                """),
            Channel("ResearchStarted"), Channel("Made"),
            ("Badge.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Badge" }"""),
            ("GameStart.json", """{ "$type": "Kestrune.Common.Events.Event", "$name": "GameStart" }"""),
            ("StoneAge.json", """
                { "$type": "Velmora.Core.EraDefinition", "$name": "StoneAge", "_era": "StoneAge",
                  "_discoveries": [ { "$asset": "Fire" }, { "$asset": "Tools" }, { "$asset": "Wheel" } ] }
                """),
            Discovery("Fire", "11111111111111111111111111111111", 3, fireSeconds, roundToMinutes),
            Discovery("Tools", "22222222222222222222222222222222", 1, 600, false, parent: "Fire"),
            Discovery("Wheel", "33333333333333333333333333333333", 1, 0, false));
        // The scene file has to exist before LoadScene is called, and the name passed there is the
        // file name without ".scene.json".
        var scenes = Path.Combine(_world.contentDirectory, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Research.scene.json"), """
            { "objects": [ { "name": "Eras", "components": [
                { "$type": "Velmora.Core.ErasController", "_eras": [ { "$asset": "StoneAge" } ] },
                { "$type": "Velmora.Core.DiscoveryMonitor", "_bank": { "$asset": "Bank" },
                  "_erasController": { "$ref": "Eras", "$component": "Velmora.Core.ErasController" },
                  "_onDiscoveryAvailable": { "$asset": "Badge" }, "_onDiscoveryResearchStarted": { "$asset": "ResearchStarted" },
                  "_onGameplayStartEvent": { "$asset": "GameStart" } } ] } ] }
            """);
        Assert.NotNull(SceneManager.LoadScene("Research"));
        // One frame runs before the components are handed out, so tests never see them in the
        // state they had straight after loading.
        _world.host.RunFrame();
        eras = SceneManager.FindObjectOfType<ErasController>()!;
        monitor = SceneManager.FindObjectOfType<DiscoveryMonitor>()!;
        foreach (var channel in new[] { "ResearchStarted", "Made" })
            _world.Get<BoosterEvent>(channel).RegisterListener(b => raised.Add($"{channel} {b.name}"));
        // Only this channel is bound by hand: the scene JSON already gives the monitor
        // ResearchStarted through its own field. Without the binding the monitor would not hear of
        // finished research over the Made channel.
        _world.Get<BoosterEvent>("Made").RegisterListener(monitor.OnResearchStateChanged);
    }

    public ErasController eras { get; }
    public DiscoveryMonitor monitor { get; }
    public Bank bank => _world.Get<Bank>("Bank");
    public BadgeEvent badge => _world.Get<BadgeEvent>("Badge");
    public Discovery fire => _world.Get<Discovery>("Fire");
    public Discovery tools => _world.Get<Discovery>("Tools");
    public Discovery wheel => _world.Get<Discovery>("Wheel");
    public ManualWallClock clock => _world.clock;

    /// <summary>
    /// Amounts must carry the same Coins asset that the bank and the upgrade costs refer to, hence
    /// the lookup.
    /// </summary>
    public currency Coins(double amount) => new(amount, _world.Get<ResourceConfig>("Coins"));

    /// <summary>
    /// Raises the event the scene gave the monitor as _onGameplayStartEvent.
    /// </summary>
    public void StartGameplay() => _world.Get<Event>("GameStart").Invoke();

    /// <summary>
    /// Advancing the clock alone does not complete a research; a frame must follow.
    /// </summary>
    public void RunFrame() => _world.host.RunFrame();

    public void Dispose() => _world.Dispose();

    static (string, string) Channel(string name) =>
        ($"{name}.json", $$"""{ "$type": "Kestrune.Common.Economy.BoosterEvent", "$name": "{{name}}" }""");

    // Level-1 and later discoveries both announce themselves on the discovery-made channel.
    static (string, string) Discovery(string name, string id, int maxLevel, long seconds, bool round, string? parent = null) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.Discovery", "$name": "{{name}}", "_identifier": "{{id}}", "_title": { "default": "{{name}}" },
          "_onBoosterActivated": { "$asset": "Made" }, "_onBoosterUpgraded": { "$asset": "Made" },
          "_onResearchStarted": { "$asset": "ResearchStarted" }, "_milestone": { "$asset": "StoneAge" },
          "_researchTime": { "_baseValue": {{seconds}}, "_scaleStep": 1 }, "_roundToMinutes": {{(round ? "true" : "false")}},
          "_parentDiscoveries": [ {{(parent is null ? "" : $$"""{ "$asset": "{{parent}}" }""")}} ],
          "_boost": { "_maxLevel": {{maxLevel}}, "_value": { "_baseValue": 1.1, "_scaleStep": 0.1, "_scalingType": "Linear" },
            "_upgradeCost": [ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 100 }, "_scaleStep": 1 } ] } }
        """);
}
