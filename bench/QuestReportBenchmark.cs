/*
 * Generates a small quest game as JSON content, loads it through the normal content and scene
 * path, and times a progress report in it against a plain loop over the same quests. Setup writes
 * the content, loads it, subscribes counting listeners to the channels, opens the scene and only
 * then takes the controller's quests into an array. Both timed methods use the context of that
 * array's last quest, one through the controller and one by direct comparison. The baseline keeps
 * its own progress records, index for index with the quest array.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Platform.Assets;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Bench;

/// <summary>
/// One progress report to a controller with 200 live quests from four factories, each quest of its own context,
/// matching one incomplete quest: every channel has a listener and the persister writes the changed record into
/// the store. The baseline walks the same quests comparing contexts directly and updates the match. The report
/// should cost at most twice the baseline and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class QuestReportBenchmark
{
    public const int FactoryCount = 4;
    public const int QuestsPerFactory = 50;
    public const int QuestCount = FactoryCount * QuestsPerFactory;

    // Far beyond what any run reports, so the matched quest never completes.
    const double Target = 1e15;

    /// <summary>
    /// Each name serves as channel file name, asset name and key in _heard, and the scene JSON
    /// refers to the same names, so a rename has to reach that text too.
    /// </summary>
    static readonly string[] s_questChannels = ["Added", "Updated", "Completed", "Claimed", "Removed"];

    BenchGame? _game;
    QuestController? _controller;
    QuestContext _reported;
    Quest[] _quests = [];
    QuestProgress[] _baselineRecords = [];
    readonly Dictionary<string, int> _heard = new(StringComparer.Ordinal);

    public QuestController controller => _controller!;

    /// <summary>
    /// Looked up in the loaded assets on each call, so it works only between Setup and Cleanup.
    /// </summary>
    public QuestStateCollection store => _game!.loop.assets.Get<QuestStateCollection>("Store");

    /// <summary>The live quest every report is for: the last one on the list.</summary>
    public Quest matched => _quests[^1];

    /// <summary>The baseline's value for the matched quest.</summary>
    public double baselineValue => _baselineRecords[^1].value;

    /// <summary>How often each channel was heard since setup.</summary>
    public IReadOnlyDictionary<string, int> heard => _heard;

    [GlobalSetup]
    public void Setup()
    {
        // Both assemblies are registered before LoadContent because the generated JSON names their
        // types in its $type entries; BenchSubject comes from the second.
        TypeRegistry.RegisterAssembly(typeof(QuestController).Assembly);
        TypeRegistry.RegisterAssembly(typeof(QuestReportBenchmark).Assembly);
        _game = new BenchGame();
        WriteContent(_game);
        var errors = _game.loop.LoadContent(logEach: false);
        if (errors.count != 0) throw new InvalidOperationException(errors.ToString());

        var assets = _game.loop.assets;
        foreach (var channel in s_questChannels)
        {
            // The key is created before the listener can run, since the increment reads the entry
            // first and would throw on a missing key.
            _heard[channel] = 0;
            assets.Get<QuestEvent>(channel).RegisterListener(_ => _heard[channel]++);
        }
        _heard["Changed"] = 0;
        assets.Get<Event>("Changed").RegisterListener(() => _heard["Changed"]++);
        _heard["Badge"] = 0;
        assets.Get<BadgeEvent>("Badge").RegisterListener(_ => _heard["Badge"]++);

        if (SceneManager.LoadScene("Quests") is null) throw new InvalidOperationException("The Quests scene did not load.");
        _game.host.RunFrame();
        _controller = SceneManager.FindObjectOfType<QuestController>()
            ?? throw new InvalidOperationException("The Quests scene has no quest controller.");
        // A copy in the controller's order, taken after the frame above; matched and the baseline
        // both index into it.
        _quests = [.. _controller.quests];
        if (_quests.Length != QuestCount) throw new InvalidOperationException($"{_quests.Length} quests on offer, not {QuestCount}.");
        // Reads the last element of _quests, so it must come after the array is filled and its
        // length checked.
        _reported = matched.context;
        _baselineRecords = new QuestProgress[_quests.Length];
        for (int i = 0; i < _quests.Length; i++)
            _baselineRecords[i] = new QuestProgress(_quests[i].definition!.identifier, _quests[i].context);
        // Drops what was heard while the scene loaded, so the counts start from the first report.
        // The keys are copied because the loop writes to the dictionary it would otherwise be
        // enumerating.
        foreach (var key in _heard.Keys.ToArray()) _heard[key] = 0;
    }

    static string Subject(int i) => "Subject" + i.ToString("000", CultureInfo.InvariantCulture);

    static string Definition(int i) => "Quest" + i.ToString("000", CultureInfo.InvariantCulture);

    static void WriteContent(BenchGame game)
    {
        const string ns = "Kestrune.Common.Quests.";
        for (int i = 0; i < QuestCount; i++)
        {
            game.WriteContent($"assets/subjects/{Subject(i)}.json", $$"""{ "$type": "{{typeof(BenchSubject).FullName}}", "$name": "{{Subject(i)}}" }""");
            // The identifier is the index as 32 hex digits: quest 10 ends in 0a and quest 199 in
            // c7. With two dollar signs only double braces interpolate, so {target} reaches the
            // JSON as written.
            game.WriteContent($"assets/quests/{Definition(i)}.json", $$"""
                { "$type": "{{ns}}QuestDefinition", "$name": "{{Definition(i)}}", "_identifier": "{{i.ToString("x32", CultureInfo.InvariantCulture)}}",
                  "_maxLevel": 2, "_context": { "activity": 0, "subject": { "$asset": "{{Subject(i)}}" }, "progressType": "Incremental" },
                  "_target": { "_baseValue": {{Target.ToString("R", CultureInfo.InvariantCulture)}}, "_scaleStep": 0, "_scalingType": "Linear" },
                  "_description": { "default": "Build {target} of {{Subject(i)}}" } }
                """);
        }
        var factories = new StringBuilder();
        for (int f = 0; f < FactoryCount; f++)
        {
            var name = "Factory" + f.ToString(CultureInfo.InvariantCulture);
            // Each factory takes its own run of 50 indices: factory 2 lists Quest100 to Quest149.
            // Its identifier below continues after the quests, from 200 (c8), so none coincides
            // with a quest's.
            var list = string.Join(", ", Enumerable.Range(f * QuestsPerFactory, QuestsPerFactory).Select(i => $$"""{ "$asset": "{{Definition(i)}}" }"""));
            game.WriteContent($"assets/sets/{name}.json", $$"""
                { "$type": "{{ns}}QuestFactory", "$name": "{{name}}", "_identifier": "{{(QuestCount + f).ToString("x32", CultureInfo.InvariantCulture)}}",
                  "NumberToPopulate": {{QuestsPerFactory}}, "_quests": [ {{list}} ] }
                """);
            if (f > 0) factories.Append(", ");
            factories.Append($$"""{ "$asset": "{{name}}" }""");
        }
        foreach (var channel in s_questChannels)
            game.WriteContent($"assets/channels/{channel}.json", $$"""{ "$type": "{{ns}}QuestEvent", "$name": "{{channel}}" }""");
        game.WriteContent("assets/channels/Changed.json", """{ "$type": "Kestrune.Common.Events.Event", "$name": "Changed" }""");
        game.WriteContent("assets/channels/Badge.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "Badge" }""");
        game.WriteContent("assets/Store.json", $$"""{ "$type": "{{ns}}QuestStateCollection", "$name": "Store" }""");
        // The persister finds the controller by object name and component type, so both sit on the
        // object named Quests.
        game.WriteContent("scenes/Quests.scene.json", $$"""
            { "objects": [ { "name": "Quests", "components": [
              { "$type": "{{ns}}QuestPersister", "_state": { "$asset": "Store" }, "_persistOnStart": true,
                "_elements": { "$ref": "Quests", "$component": "{{ns}}QuestController" } },
              { "$type": "{{ns}}QuestController", "_questFactories": [ {{factories}} ],
                "_events": { "onQuestAdded": { "$asset": "Added" }, "onQuestUpdated": { "$asset": "Updated" },
                  "onQuestCompleted": { "$asset": "Completed" }, "onQuestClaimed": { "$asset": "Claimed" },
                  "onQuestRemoved": { "$asset": "Removed" }, "onStateChanged": { "$asset": "Changed" },
                  "onActionNeeded": { "$asset": "Badge" } } } ] } ] }
            """);
    }

    [Benchmark]
    public void ControllerReport() => _controller!.OnProgressEvent(_reported, 1);

    [Benchmark(Baseline = true)]
    public void DirectContextLoop()
    {
        var quests = _quests;
        var records = _baselineRecords;
        var context = _reported;
        for (int i = 0; i < quests.Length; i++)
        {
            // There is no early exit after a match, so the baseline always makes all 200
            // comparisons.
            if (quests[i].context != context) continue;
            // Called on the array element itself, so the increment stays in the record that
            // baselineValue reads.
            records[i].Increment(1);
            quests[i].Update(records[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }

    /// <summary>A building or resource as far as a quest cares: something a deed is done to.</summary>
    public sealed class BenchSubject : DataAsset
    {
    }
}
