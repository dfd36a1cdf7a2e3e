/*
 * Builds quest content as JSON files through chained calls, each writing into the fixture's
 * content directory and returning the same builder. Assets refer to each other by name, so a file
 * may be written before the ones it points to. Load comes after the writes; Get and the indexer
 * then look up the loaded assets by name. A test that only validates content can skip Load.
 */
using System.Security.Cryptography;
using System.Text;
using Kestrune.Common.Quests;
using Platform.Assets;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>
/// Writes quest content for one test: subjects, composites, definitions (a single hex letter as name gives the
/// identifier of that letter 32 times, so identifier order is the letters' order) and sets.
/// </summary>
internal sealed class QuestContent(GameFixture game)
{
    const string Ns = "Kestrune.Common.Quests.";

    /// <summary>
    /// Gives 32 lowercase hex characters either way: "A" becomes 32 times a, while a longer name
    /// such as "Daily" is hashed with MD5, whose 16 bytes make 32 hex digits. The same name gives
    /// the same identifier in every run, so tests can compute the key of a stored record.
    /// </summary>
    public static string Id(string name) =>
        name.Length == 1 && Uri.IsHexDigit(name[0]) ? new string(char.ToLowerInvariant(name[0]), 32)
            : Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(name))).ToLowerInvariant();

    public QuestContent Subjects(params string[] names)
    {
        foreach (var name in names)
            game.WriteContent($"assets/subjects/{name}.json", $$"""{ "$type": "Kestrune.Framework.Tests.Quests.QuestSubject", "$name": "{{name}}" }""");
        return this;
    }

    public QuestContent Composite(string name, params string[] members)
    {
        // An empty member list gives an empty JSON array.
        var list = string.Join(", ", members.Select(m => $$"""{ "$asset": "{{m}}" }"""));
        game.WriteContent($"assets/subjects/{name}.json", $$"""{ "$type": "{{Ns}}CompositeSubject", "$name": "{{name}}", "_subjects": [ {{list}} ] }""");
        return this;
    }

    /// <summary>A number target of <paramref name="target"/> at level 1, <paramref name="step"/> more per level.</summary>
    public QuestContent Definition(string name, string subject = "Hut", int maxLevel = 3, double target = 10, double step = 5,
        string? dependency = null, string? identifier = null, int activity = 0, string progressType = "Incremental", string extra = "")
    {
        // The fragment brings its own leading comma, so leaving it out keeps the JSON valid. Text
        // passed as extra must begin with a comma for the same reason.
        var blocking = dependency is null ? "" : $$""", "_blockingDependency": { "$asset": "{{dependency}}" }""";
        // With two dollar signs only double braces are filled in, so the description keeps
        // {target} literally while the subject's name is inserted.
        game.WriteContent($"assets/quests/{name}.json", $$"""
            { "$type": "{{Ns}}QuestDefinition", "$name": "{{name}}", "_identifier": "{{identifier ?? Id(name)}}", "_maxLevel": {{maxLevel}},
              "_context": { "activity": {{activity}}, "subject": { "$asset": "{{subject}}" }, "progressType": "{{progressType}}" },
              "_target": { "_baseValue": {{target}}, "_scaleStep": {{step}}, "_scalingType": "Linear" },
              "_description": { "default": "Build {target} of {{subject}}" }{{blocking}}{{extra}} }
            """);
        return this;
    }

    /// <summary>
    /// The type is given without its namespace, which is added here. The extra text follows the
    /// quest list directly, so it is either empty or starts with a comma.
    /// </summary>
    public QuestContent Set(string name, string type, string extra, params string[] definitions)
    {
        var list = string.Join(", ", definitions.Select(d => $$"""{ "$asset": "{{d}}" }"""));
        game.WriteContent($"assets/sets/{name}.json", $$"""{ "$type": "{{Ns}}{{type}}", "$name": "{{name}}", "_identifier": "{{Id(name)}}", "_quests": [ {{list}} ]{{extra}} }""");
        return this;
    }

    /// <summary>
    /// Without definitions this writes a factory with an empty quest list.
    /// </summary>
    public QuestContent Factory(string name, params string[] definitions) => Set(name, "QuestFactory", "", definitions);

    public QuestContent Load()
    {
        game.LoadContent();
        return this;
    }

    public T Get<T>(string name) where T : DataAsset => game.loop.assets.Get<T>(name);

    public BaseQuestDefinition this[string name] => Get<BaseQuestDefinition>(name);
}
