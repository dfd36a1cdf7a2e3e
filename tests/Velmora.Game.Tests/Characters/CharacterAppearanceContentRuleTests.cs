/*
 * Runs ContentValidator over a small content folder written to disk and compares the file and JSON
 * path of each error with the expected ones. The string builders produce valid JSON by default,
 * and their optional arguments each spoil one detail. Validate lays the chosen entries of s_breaks
 * over s_valid, writes the result into a fresh GameWorld folder and returns the sorted errors. The
 * tests run it with no break, with one break at a time, and with several together.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Characters;

/// <summary>
/// The appearance rule over a small content folder: the scene's handler has a portrait character with three skins,
/// and four worker templates each dress slot 1 of a two-slot head; each case breaks one thing.
/// </summary>
public sealed class CharacterAppearanceContentRuleTests
{
    /// <summary>
    /// The baseline has to pass the rule untouched, since each case replaces whole files in it and
    /// expects errors from the replaced file only. The portrait character and the four workers have
    /// three entries each, so their counts agree.
    /// </summary>
    static readonly Dictionary<string, string> s_valid = new()
    {
        ["assets/Base.json"] = """{ "$type": "Platform.Rendering.Material", "$name": "Base" }""",
        ["assets/Skin0.json"] = """{ "$type": "Platform.Rendering.Material", "$name": "Skin0" }""",
        ["assets/Skin1.json"] = """{ "$type": "Platform.Rendering.Material", "$name": "Skin1" }""",
        ["assets/Skin2.json"] = """{ "$type": "Platform.Rendering.Material", "$name": "Skin2" }""",
        ["assets/Choice.json"] = """{ "$type": "Kestrune.Common.IntegerProperty", "$name": "Choice" }""",
        ["scenes/Game.scene.json"] = Scene(Character("Ethnicity/Portrait/Character", Appearances("Ethnicity/Portrait/Character", 3))),
        ["templates/WorkerA.template.json"] = Worker("WorkerA", Appearances("WorkerA", 3)),
        ["templates/WorkerB.template.json"] = Worker("WorkerB", Appearances("WorkerB", 3)),
        ["templates/WorkerC.template.json"] = Worker("WorkerC", Appearances("WorkerC", 3)),
        ["templates/WorkerD.template.json"] = Worker("WorkerD", Appearances("WorkerD", 3)),
    };

    /// <summary>
    /// Only entry 1 takes the given slot while the others stay on slot 1, so a bad slot gives
    /// exactly one error, at index 1. Leaving out the material affects each entry, so a count of 3
    /// gives three errors. The path is the full object path from the root, because the renderer
    /// references are resolved by it.
    /// </summary>
    static string Appearances(string path, int count, int slot = 1, bool material = true) => string.Join(", ",
        Enumerable.Range(0, count).Select(i => $$"""
            { {{(material ? $"\"material\": {{ \"$asset\": \"Skin{i}\" }}," : "")}}
              "renderers": [ { "renderer": { "$ref": "{{path}}/Head", "$component": "Platform.Rendering.MeshRenderer" }, "materialIndex": {{(i == 1 ? slot : 1)}} } ] }
            """));

    static string Component(string appearances, bool choice = true) => $$"""
        { "$type": "Velmora.Core.CharacterAppearance", {{(choice ? "\"_selectedEthnicity\": { \"$asset\": \"Choice\" }," : "")}} "_appearances": [ {{appearances}} ] }
        """;

    /// <summary>
    /// Two materials make slots 0 and 1 the valid ones, so slot 2 is the first past the end and -1
    /// the first before the start.
    /// </summary>
    static string Head => """
        { "name": "Head", "components": [ { "$type": "Platform.Rendering.MeshRenderer", "_sharedMaterials": [ { "$asset": "Base" }, { "$asset": "Skin0" } ] } ] }
        """;

    static string Worker(string name, string appearances, bool choice = true) => $$"""
        { "name": "{{name}}", "components": [ {{Component(appearances, choice)}} ], "children": [ {{Head}} ] }
        """;

    static string Character(string path, string appearances) => $$"""
        { "name": "Character", "components": [ {{Component(appearances)}} ], "children": [ {{Head}} ] }
        """;

    /// <summary>
    /// A null character leaves Portrait with an empty child list, so the handler still has its
    /// set-up but finds no appearance table in it.
    /// </summary>
    static string Scene(string? character) => $$"""
        { "objects": [ { "name": "Ethnicity", "components": [ { "$type": "Velmora.Core.EthnicityHandler",
            "_renderTemplates": [ { "$ref": "Ethnicity/Portrait" } ], "_selectedEthnicity": { "$asset": "Choice" } } ],
          "children": [ { "name": "Portrait", "children": [ {{character ?? ""}} ] } ] } ] }
        """;

    /// <summary>
    /// Each entry holds the file to replace, its new content and the errors that must follow.
    /// Entries are addressed by position, here and in the combined test, so a new one belongs at
    /// the end. Entries 1 and 2 replace the same file, so when both are applied only the later one
    /// takes effect.
    /// </summary>
    static readonly (string file, string json, (string, string)[] errors)[] s_breaks =
    [
        ("templates/WorkerA.template.json", Worker("WorkerA", Appearances("WorkerA", 2)), [("templates/WorkerA.template.json", "/WorkerA/_appearances")]),
        ("templates/WorkerB.template.json", Worker("WorkerB", Appearances("WorkerB", 3, slot: 2)),
            [("templates/WorkerB.template.json", "/WorkerB/_appearances/1/renderers/0/materialIndex")]),
        ("templates/WorkerB.template.json", Worker("WorkerB", Appearances("WorkerB", 3, slot: -1)),
            [("templates/WorkerB.template.json", "/WorkerB/_appearances/1/renderers/0/materialIndex")]),
        ("templates/WorkerC.template.json", Worker("WorkerC", Appearances("WorkerC", 3, material: false)),
            [.. Enumerable.Range(0, 3).Select(i => ("templates/WorkerC.template.json", $"/WorkerC/_appearances/{i}/material"))]),
        ("templates/WorkerD.template.json", Worker("WorkerD", Appearances("WorkerD", 3), choice: false), [("templates/WorkerD.template.json", "/WorkerD")]),
        // No portrait character: no ethnicities to choose; the first worker's table then sets the count for the rest.
        ("scenes/Game.scene.json", Scene(null), [("scenes/Game.scene.json", "/Ethnicity")]),
    ];

    public static TheoryData<int> Breaks() => [.. Enumerable.Range(0, s_breaks.Length)];

    /// <summary>
    /// Fails by itself if the validator reports anything but component errors, so a mistake in the
    /// JSON above can't pass for a broken rule.
    /// </summary>
    static List<(string file, string jsonPath)> Validate(IEnumerable<int> breaks)
    {
        // A copy, because s_valid is static and shared by the tests; writing the breaks into it
        // would leak them into later cases.
        var files = new Dictionary<string, string>(s_valid);
        foreach (var i in breaks) files[s_breaks[i].file] = s_breaks[i].json;
        using var world = new GameWorld();
        foreach (var (file, json) in files)
        {
            var path = Path.Combine(world.contentDirectory, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
        // Both assemblies are needed: the components come from the first, and the IntegerProperty
        // behind Choice from the second.
        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(CharacterAppearance).Assembly, typeof(Kestrune.Common.Util).Assembly]);
        Assert.DoesNotContain(errors.errors, e => !e.message.StartsWith("component Velmora.Core.", StringComparison.Ordinal));
        // Sorted here and on the expected side, so the comparison doesn't depend on the order in
        // which the validator visits files.
        return [.. errors.errors.Select(e => (e.file, e.jsonPath)).Order()];
    }

    [Fact]
    public void TablesWithOneEntryPerEthnicityInsideTheirSlotsPass() => Assert.Empty(Validate([]));

    [Theory]
    [MemberData(nameof(Breaks))]
    public void EachBrokenRuleIsReportedAtItsField(int broken) =>
        Assert.Equal(s_breaks[broken].errors.Order(), Validate([broken]));

    [Fact]
    public void EveryBrokenRuleIsReportedInOneRun()
    {
        // Four breaks in four different files, giving 1 + 1 + 3 + 1 = 6 errors. Break 2 would
        // overwrite break 1, and break 5 would take away the table that the workers' counts are
        // measured against.
        int[] breaks = [0, 1, 3, 4];

        Assert.Equal(breaks.SelectMany(i => s_breaks[i].errors).Order(), Validate(breaks));
    }
}
