/*
 * Checks which JSON paths the content validator reports for wonders that each break one rule.
 * Cases builds the files of one wonder per row with Wonder, Cost and Boosters, next to the paths
 * expected for it. The test writes them beside a shared set of currencies, a booster and a sound
 * wonder, validates the whole directory, and keeps only the errors whose message names the wonder
 * of the row.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Wonders;

public sealed class WorldWonderContentRuleTests
{
    static string Cost(string type, int value) => $$"""{ "_baseValue": { "_value": {{value}}, "_type": { "$asset": "{{type}}" } }, "_scaleStep": 1 }""";

    /// <summary>
    /// Every reference is to the same Boost asset, as only the count matters here: two match the
    /// two tiers of Wonder, and one leaves a tier short.
    /// </summary>
    static string Boosters(int count) => string.Join(", ", Enumerable.Range(0, count).Select(_ => """{ "$asset": "Boost" }"""));

    /// <summary>A two-tier wonder (or a plain building, with <paramref name="kind"/> "BuildingConfig") with a plan of its own.</summary>
    static (string file, string json)[] Wonder(string name, string fields, string type = "Wonder", string kind = "WorldWonderConfig", bool plan = true) =>
    [
        ($"{name}.json", $$"""
            { "$type": "Velmora.Core.{{kind}}", "$name": "{{name}}", "type": "{{type}}", "_maxLevel": 20, "_maxTier": 2
              {{(plan ? $$""", "constructionPlan": { "$asset": "{{name}}Plan" }""" : "")}}{{fields}} }
            """),
        ($"{name}Plan.json", $$"""{ "$type": "Velmora.Core.ConstructionPlan", "$name": "{{name}}Plan", "building": { "$asset": "{{name}}" } }"""),
    ];

    // Each broken wonder breaks one rule; all are reported in one run, and the sound wonder none.
    public static TheoryData<string, (string file, string json)[], string[]> Cases() => new()
    {
        { "sound", Wonder("Sound", $$""", "_upgradeCost": [ {{Cost("Points", 100)}} ], "_boosters": [ {{Boosters(2)}} ]"""), [] },
        { "no plan", Wonder("NoPlan", $$""", "_upgradeCost": [ {{Cost("Points", 100)}} ], "_boosters": [ {{Boosters(2)}} ]""", plan: false), ["/constructionPlan"] },
        { "a level for nothing", Wonder("Free", $$""", "_upgradeCost": [ {{Cost("Points", 0)}} ], "_boosters": [ {{Boosters(2)}} ]"""), ["/_upgradeCost/0"] },
        { "no level cost", Wonder("Priceless", $$""", "_boosters": [ {{Boosters(2)}} ]"""), ["/_upgradeCost"] },
        { "a second price", Wonder("Dear", $$""", "_upgradeCost": [ {{Cost("Points", 100)}}, {{Cost("Coins", 5)}} ], "_boosters": [ {{Boosters(2)}} ]"""), ["/_upgradeCost"] },
        { "another currency", Wonder("Traded", $$""", "_upgradeCost": [ {{Cost("Coins", 100)}} ], "_boosters": [ {{Boosters(2)}} ]"""), ["/_upgradeCost/0"] },
        { "a tier without booster", Wonder("Thin", $$""", "_upgradeCost": [ {{Cost("Points", 100)}} ], "_boosters": [ {{Boosters(1)}} ]"""), ["/_boosters"] },
        { "not of type Wonder", Wonder("Odd", $$""", "_upgradeCost": [ {{Cost("Points", 100)}} ], "_boosters": [ {{Boosters(2)}} ]""", type: "Sawmill"), ["/type"] },
        { "a Wonder that is no wonder", Wonder("Plain", "", kind: "BuildingConfig"), ["/type"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWonderHasAPlanPositiveLevelCostsInDevelopmentPointsAndABoosterPerTier(string wonder, (string file, string json)[] files, string[] paths)
    {
        // The world only lends its content directory: the assets are written as files for the
        // validator and not loaded into the game.
        using var world = new GameWorld();
        var assets = Path.Combine(world.contentDirectory, "assets");
        // Every wonder but "Traded" costs Points, and "Traded" sorts after "Sound": Points is the currency held to.
        (string file, string json)[] shared =
        [
            ("Points.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Points" }"""),
            ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
            ("Boost.json", """{ "$type": "Velmora.Core.WorldWonderBooster", "$name": "Boost" }"""),
            .. Wonder("Sound", $$""", "_upgradeCost": [ {{Cost("Points", 100)}} ], "_boosters": [ {{Boosters(2)}} ]"""),
        ];
        // The "sound" row writes Sound and its plan a second time with the same content, which
        // changes nothing. The "no plan" row still writes a plan file that names the wonder; only
        // the wonder's own link to it is missing.
        foreach (var (file, json) in shared.Concat(files)) File.WriteAllText(Path.Combine(assets, file), json);

        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(WorldWonderConfig).Assembly, typeof(Kestrune.Common.Util).Assembly]);

        // Wonder lists the config before its plan, so the first file gives the name: "NoPlan.json"
        // becomes "NoPlan".
        var name = files[0].file[..^".json".Length];
        // A plain building is reported with other words than a wonder, hence the two prefixes.
        // Errors about other assets are dropped here, but the failure text below still shows them.
        var found = errors.errors
            .Where(e => e.message.StartsWith($"world wonder \"{name}\"", StringComparison.Ordinal)
                || e.message.StartsWith($"building config \"{name}\" is of type Wonder", StringComparison.Ordinal))
            .Select(e => e.jsonPath).Order().ToArray();
        // Compared as sequences, so a path reported twice fails as well. The found paths are
        // sorted; a row that expects several must list them in that order.
        Assert.True(paths.SequenceEqual(found), $"{wonder}: expected [{string.Join(", ", paths)}], found [{string.Join(", ", found)}] in {errors}");
    }
}
