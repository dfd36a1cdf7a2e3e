/*
 * Writes a whole quest setup as JSON content into the fixture's game, loads it, and records what
 * the controller in its scene announces. The constructor writes the definitions, factories,
 * channels, store and scene, loads them and subscribes to the channels. Start then loads the scene
 * and finds the controller, so Report, Live and live work only after it, while content, Factory,
 * badge and store can be used before it.
 */
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Persistence;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>
/// A controller with its factories, every channel and a badge, saved by its persister into one store, in a scene of
/// its own. Each quest event is heard as "added A" (the definition's name), a state change as "changed".
/// </summary>
internal sealed class QuestControllerScene
{
    /// <summary>
    /// Each name serves as file name, asset name and, in lower case, the verb in heard, so it must
    /// agree with the assets named under "_events" in the scene.
    /// </summary>
    static readonly string[] s_channels = ["Added", "Updated", "Completed", "Claimed", "Removed"];

    readonly GameFixture _game;

    /// <summary>
    /// Gives every factory a timeout of 0 days; tests that cross midnight pass 1 to the overload
    /// below.
    /// </summary>
    public QuestControllerScene(GameFixture game, Action<QuestContent> define, params (string name, int number, string[] definitions)[] factories)
        : this(game, define, 0, factories) { }

    public QuestControllerScene(GameFixture game, Action<QuestContent> define, int daysTimeout, params (string name, int number, string[] definitions)[] factories)
    {
        _game = game;
        content = new QuestContent(game).Subjects("Hut", "Farm");
        define(content);
        // The fragment begins with a comma because it continues a JSON object already begun by
        // Set. One daysTimeout is shared by all factories.
        foreach (var (name, number, definitions) in factories)
            content.Set(name, "QuestFactory", $$""", "NumberToPopulate": {{number}}, "DaysTimeout": {{daysTimeout}}""", definitions);
        foreach (var channel in s_channels)
            game.WriteContent($"assets/channels/{channel}.json", $$"""{ "$type": "Kestrune.Common.Quests.QuestEvent", "$name": "{{channel}}" }""");
        game.WriteContent("assets/channels/Changed.json", """{ "$type": "Kestrune.Common.Events.Event", "$name": "Changed" }""");
        game.WriteContent("assets/channels/Badge.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Badge" }""");
        game.WriteContent("assets/Store.json", """{ "$type": "Kestrune.Common.Quests.QuestStateCollection", "$name": "Store" }""");
        // Keeps the argument order, which becomes the order of the factories' blocks in the live
        // list and of factoryIndex.
        var list = string.Join(", ", factories.Select(f => $$"""{ "$asset": "{{f.name}}" }"""));
        game.WriteContent("scenes/Quests.scene.json", $$"""
            { "objects": [ { "name": "Quests", "components": [
              { "$type": "Kestrune.Common.Quests.QuestPersister", "_state": { "$asset": "Store" }, "_persistOnStart": true,
                "_elements": { "$ref": "Quests", "$component": "Kestrune.Common.Quests.QuestController" } },
              { "$type": "Kestrune.Common.Quests.QuestController", "_questFactories": [ {{list}} ],
                "_events": { "onQuestAdded": { "$asset": "Added" }, "onQuestUpdated": { "$asset": "Updated" },
                  "onQuestCompleted": { "$asset": "Completed" }, "onQuestClaimed": { "$asset": "Claimed" },
                  "onQuestRemoved": { "$asset": "Removed" }, "onStateChanged": { "$asset": "Changed" },
                  "onActionNeeded": { "$asset": "Badge" } } } ] } ] }
            """);
        content.Load();
        foreach (var channel in s_channels)
        {
            var verb = channel.ToLowerInvariant();
            // The flag is tested before the string is built, so a silenced listener creates no
            // text. Each pass of the loop has its own verb for the lambda to capture.
            content.Get<QuestEvent>(channel).RegisterListener(q => { if (listening) heard.Add($"{verb} {Name(q)}"); });
        }
        content.Get<Event>("Changed").RegisterListener(() => { if (listening) heard.Add("changed"); });
    }

    public QuestContent content { get; }

    /// <summary>
    /// Null until Start, and replaced by the new scene's controller on each further Start.
    /// </summary>
    public QuestController controller { get; private set; } = null!;

    public List<string> heard { get; } = [];

    /// <summary>Whether events are written down; off, the listeners allocate nothing.</summary>
    public bool listening { get; set; } = true;

    public BadgeEvent badge => content.Get<BadgeEvent>("Badge");

    public QuestStateCollection store => content.Get<QuestStateCollection>("Store");

    /// <summary>The live quests by definition name, in order.</summary>
    public string[] live => controller.quests.Select(Name).ToArray();

    /// <summary>
    /// The factory is an asset, not a scene component, so a test can change its records before
    /// Start.
    /// </summary>
    public QuestFactory Factory(string name) => content.Get<QuestFactory>(name);

    /// <summary>Loads the scene (after reading a saved store, when given) and runs its first frame; the events heard so far are dropped.</summary>
    public QuestControllerScene Start(string? savedStore = null)
    {
        // Read before the scene loads because the persister there uses this store and has
        // _persistOnStart set.
        if (savedStore is not null) SaveJson.Read(store, savedStore);
        Assert.NotNull(SceneManager.LoadScene("Quests"));
        _game.RunFrame();
        // After a repeated Start this also proves that the previous scene's controller is gone.
        controller = Assert.Single(SceneManager.FindObjectsOfType<QuestController>());
        heard.Clear();
        return this;
    }

    /// <summary>
    /// Calls the controller directly with activity 0. The type is part of the matching, so a
    /// definition counting absolute values needs Absolute passed here.
    /// </summary>
    public void Report(string subject, double value, QuestProgressType type = QuestProgressType.Incremental) =>
        controller.OnProgressEvent(new QuestContext(0, content.Get<QuestSubject>(subject), type), value);

    /// <summary>
    /// Throws when no live quest, or more than one, has the name. Fetch again after a claim or
    /// renewal, since the instance may have been replaced.
    /// </summary>
    public Quest Live(string definition) => controller.quests.Single(q => Name(q) == definition);

    /// <summary>
    /// A quest made from a text alone has no definition, so new Quest("by hand") is listed as "by
    /// hand".
    /// </summary>
    static string Name(Quest quest) => quest.definition?.name ?? quest.description;
}
