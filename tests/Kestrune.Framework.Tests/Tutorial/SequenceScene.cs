using Kestrune.Common.Events;
using Kestrune.Framework.Tests.Persistence;
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Tutorial;

/// <summary>
/// A tutorial sequence with its runner and persister in a scene of its own. Each action is written
/// "name: steps | condition | pending | post steps" (the last three optional); a condition or pending channel that
/// is none of the steps is a plain channel unless <c>channels</c> gives its type. Every step update is heard as
/// "A1 Entered" or "A1 Done", the runner as "running 0", "action done" and "completed", a message handed to the
/// popup as "message A1".
/// </summary>
internal sealed class SequenceScene
{
    readonly GameFixture _game;
    readonly List<string> _heard;

    public SequenceScene(GameFixture game, List<string> heard, string[] actions, IReadOnlyDictionary<string, string>? channels = null,
        string stepFields = "", Action<GameFixture>? moreContent = null)
    {
        _game = game;
        _heard = heard;
        var parsed = actions.Select(Parse).ToList();
        var stepNames = parsed.SelectMany(a => a.steps.Concat(a.post)).ToHashSet();
        foreach (var step in stepNames)
            game.WriteContent($"assets/steps/{step}.json", $$"""{ "$type": "Kestrune.UI.StepEvent", "$name": "{{step}}"{{stepFields}} }""");
        var channelNames = parsed.SelectMany(a => new[] { a.condition, a.pending }).Append("Begin")
            .Where(c => c.Length > 0 && !stepNames.Contains(c)).ToHashSet();
        foreach (var channel in channelNames)
        {
            var type = channels?.GetValueOrDefault(channel) ?? "Kestrune.Common.Events.Event";
            game.WriteContent($"assets/channels/{channel}.json", $$"""{ "$type": "{{type}}", "$name": "{{channel}}" }""");
        }
        moreContent?.Invoke(game);
        var written = string.Join(",\n", parsed.Select(a => $$"""
            { "id": "{{Id(a.name)}}", "name": "{{a.name}}", "steps": [ {{Refs(a.steps)}} ], "postCompleteSteps": [ {{Refs(a.post)}} ]{{Channel("event", a.condition)}}{{Channel("pendingEvent", a.pending)}}{{a.extra}} }
            """));
        game.WriteContent("assets/Tutorial.json", $$"""
            { "$type": "Kestrune.UI.ActionSequence", "$name": "Tutorial", "_identifier": "{{new string('f', 32)}}", "_actions": [ {{written}} ] }
            """);
        game.WriteContent("assets/TutorialState.json", """{ "$type": "Kestrune.UI.ActionSequenceState", "$name": "TutorialState" }""");
        game.WriteContent("scenes/Tutorial.scene.json", """
            { "objects": [ { "name": "Tutorial", "components": [
              { "$type": "Kestrune.UI.ActionSequencePersister", "_state": { "$asset": "TutorialState" }, "_persistOnStart": true },
              { "$type": "Kestrune.UI.ActionSequenceRunner", "_sequence": { "$asset": "Tutorial" }, "_sequenceStartEvent": { "$asset": "Begin" } } ] } ] }
            """);
        game.LoadContent();
        foreach (var step in stepNames) Step(step).RegisterListener(s => _heard.Add($"{s.name} {s.state}"));
    }

    /// <summary>The action's id: its one-letter name repeated to a 32-digit identifier.</summary>
    public static string Id(string action) => new(action[0], 32);

    public ActionSequenceRunner runner { get; private set; } = null!;

    public ActionSequence sequence => _game.loop.assets.Get<ActionSequence>("Tutorial");

    public ActionSequenceState store => _game.loop.assets.Get<ActionSequenceState>("TutorialState");

    public StepEvent Step(string name) => _game.loop.assets.Get<StepEvent>(name);

    public T Channel<T>(string name) where T : GenericEvent => _game.loop.assets.Get<T>(name);

    /// <summary>Each action as "name:State", then "@" and the runner's index.</summary>
    public string states => string.Join(" ", sequence.actions.Select(a => $"{a.name}:{a.state}")) + $" @{runner.currentIndex}";

    /// <summary>Loads the scene (after reading a saved store, when given) and runs its first frame.</summary>
    public SequenceScene Start(string? savedStore = null)
    {
        if (savedStore is not null) SaveJson.Read(store, savedStore);
        Assert.NotNull(SceneManager.LoadScene("Tutorial"));
        _game.RunFrame();
        runner = Assert.Single(SceneManager.FindObjectsOfType<ActionSequenceRunner>());
        runner.onSequenceRunning.AddListener(() => _heard.Add($"running {runner.currentIndex}"));
        runner.onActionComplete.AddListener(() => _heard.Add("action done"));
        runner.onSequenceCompleted.AddListener(() => _heard.Add("completed"));
        runner.onMessageStepEntered.AddListener(s => _heard.Add($"message {s.name}"));
        return this;
    }

    static (string name, string[] steps, string condition, string pending, string[] post, string extra) Parse(string action)
    {
        var (name, rest) = (action[..action.IndexOf(':')].Trim(), action[(action.IndexOf(':') + 1)..]);
        var parts = rest.Split('|').Select(p => p.Trim()).ToArray();
        string Part(int i) => i < parts.Length ? parts[i] : "";
        string[] Names(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (name, Names(Part(0)), Part(1), Part(2), Names(Part(3)), Part(4));
    }

    static string Refs(IEnumerable<string> names) => string.Join(", ", names.Select(n => $$"""{ "$asset": "{{n}}" }"""));

    static string Channel(string field, string name) => name.Length == 0 ? "" : $$""", "{{field}}": { "$asset": "{{name}}" }""";
}
