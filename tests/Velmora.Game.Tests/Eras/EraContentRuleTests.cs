/*
 * Checks that the content validator reports each broken era or chapter rule at the file and JSON
 * path of the offending field. Validate lays the chosen rows of s_breaks over a copy of s_valid,
 * writes the result into a new world's content folder and returns the sorted errors. The tests
 * pass it no row, one row or several, and compare with the errors those rows list. A row replaces
 * a whole file, so two rows for one file can't be combined.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Eras;

/// <summary>
/// The era rule over a small content folder: a scene lists Stone then Bronze, Stone has chapters A (target 2) and
/// B, Bronze has chapter C; each case breaks one thing.
/// </summary>
public sealed class EraContentRuleTests
{
    /// <summary>
    /// Bronze has no population target and must still pass, being the last era; the first row of
    /// s_breaks gives it a _nextEra and then expects an error at /_populationTarget as well.
    /// </summary>
    static readonly Dictionary<string, string> s_valid = new()
    {
        ["assets/Population.json"] = """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Population" }""",
        ["assets/Stone.json"] = Era("Stone", "StoneAge", """ "_chapters": [ { "$asset": "A" }, { "$asset": "B" } ], "_nextEra": { "$asset": "Bronze" }, "_populationTarget": { "_value": 10, "_type": { "$asset": "Population" } }"""),
        ["assets/Bronze.json"] = Era("Bronze", "BronzeAge", """ "_chapters": [ { "$asset": "C" } ], "_previousEra": { "$asset": "Stone" }"""),
        ["assets/A.json"] = Chapter("A", "c1", "I", 2),
        ["assets/B.json"] = Chapter("B", "c2", "II", 1),
        ["assets/C.json"] = Chapter("C", "c3", "III", 1),
        ["scenes/Game.scene.json"] = """
            { "objects": [ { "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController",
              "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" } ] } ] } ] }
            """,
    };

    static string Era(string name, string era, string fields) => $$"""
        { "$type": "Velmora.Core.EraDefinition", "$name": "{{name}}", "_identifier": "e-{{name}}", "_era": "{{era}}",{{fields}} }
        """;

    static string Chapter(string name, string id, string symbol, int target) => $$"""
        { "$type": "Velmora.Core.EraChapter", "$name": "{{name}}", "_identifier": "{{id}}", "_symbol": "{{symbol}}", "_target": {{target}} }
        """;

    /// <summary>
    /// A duplicate is charged to the later chapter: when B takes "c1" and "I" from A, both errors
    /// are expected in B.json and none in A.json.
    /// </summary>
    static readonly (string file, string json, (string, string)[] errors)[] s_breaks =
    [
        // Bronze forgets Stone, and names an era after it that the controller does not hold.
        ("assets/Bronze.json", Era("Bronze", "BronzeAge", """ "_chapters": [ { "$asset": "C" } ], "_nextEra": { "$asset": "Stone" }"""),
            [("assets/Bronze.json", "/_previousEra"), ("assets/Bronze.json", "/_nextEra"), ("assets/Bronze.json", "/_populationTarget")]),
        ("assets/Stone.json", Era("Stone", "StoneAge", """ "_nextEra": { "$asset": "Bronze" }, "_populationTarget": { "_value": 10, "_type": { "$asset": "Population" } }"""),
            [("assets/Stone.json", "/_chapters")]),
        ("assets/A.json", Chapter("A", "c1", "I", 0), [("assets/A.json", "/_target")]),
        ("assets/B.json", Chapter("B", "c1", "I", 1), [("assets/B.json", "/_identifier"), ("assets/B.json", "/_symbol")]),
        ("assets/Stone.json", Era("Stone", "StoneAge", """ "_chapters": [ { "$asset": "A" }, { "$asset": "B" } ], "_nextEra": { "$asset": "Bronze" }, "_populationTarget": { "_value": 0, "_type": { "$asset": "Population" } }"""),
            [("assets/Stone.json", "/_populationTarget")]),
    ];

    public static TheoryData<int> Breaks() => [.. Enumerable.Range(0, s_breaks.Length)];

    static List<(string file, string jsonPath)> Validate(IEnumerable<int> breaks)
    {
        // The copy keeps the shared s_valid intact for the other cases.
        var files = new Dictionary<string, string>(s_valid);
        foreach (var i in breaks) files[s_breaks[i].file] = s_breaks[i].json;
        using var world = new GameWorld();
        foreach (var (file, json) in files)
        {
            var path = Path.Combine(world.contentDirectory, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(EraDefinition).Assembly, typeof(Kestrune.Common.Util).Assembly]);
        // Other validator messages are dropped by their first word, so a rule whose message starts
        // differently would go unseen here. Sorting makes the comparison independent of the order
        // of reports.
        return [.. errors.errors.Where(e => e.message.StartsWith("era ", StringComparison.Ordinal) || e.message.StartsWith("chapter ", StringComparison.Ordinal))
            .Select(e => (e.file, e.jsonPath)).Order()];
    }

    [Fact]
    public void LinkedErasWithChaptersAndTargetsPass() => Assert.Empty(Validate([]));

    [Theory]
    [MemberData(nameof(Breaks))]
    public void EachBrokenRuleIsReportedAtItsField(int broken) =>
        Assert.Equal(s_breaks[broken].errors.Order(), Validate([broken]));

    [Fact]
    public void EveryBrokenRuleIsReportedInOneRun()
    {
        // Row 4 is left out because it replaces Stone.json, as row 1 does, and would hide the
        // missing chapters. Row 1 leaves A and B listed by no era, yet their errors are still
        // expected.
        int[] breaks = [0, 1, 2, 3];

        Assert.Equal(breaks.SelectMany(i => s_breaks[i].errors).Order(), Validate(breaks));
    }
}
