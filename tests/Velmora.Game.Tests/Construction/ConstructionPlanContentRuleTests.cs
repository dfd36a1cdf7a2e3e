/*
 * Writes a handful of building, resource, template and plan files into a content directory, runs
 * the content validator over it once, and compares the construction plan errors it reports with an
 * expected list. Each plan but two breaks a rule about its site template, stages, minimum count or
 * demolition, and the list pins both the file and the JSON path of each error. Good and
 * WarehousePlan must stay off the list.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Construction;

public sealed class ConstructionPlanContentRuleTests
{
    /// <summary>
    /// An empty template leaves the constructionTemplate property out entirely. The fields text
    /// follows the building object directly, so it must be empty or start with a comma. The fixed
    /// maximum of 2 is what the minimum of 3 in BadStages exceeds.
    /// </summary>
    static (string file, string json) Plan(string name, string building, string template, string fields) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.ConstructionPlan", "$name": "{{name}}", "_identifier": "id-{{name}}", "_maxInstances": 2,
          "building": { "$asset": "{{building}}" }{{(template.Length > 0 ? $$""", "constructionTemplate": { "$template": "{{template}}" }""" : "")}}{{fields}} }
        """);

    static string Entry(string type, int value) => $$"""{ "_baseValue": { "_value": {{value}}, "_type": { "$asset": "{{type}}" } } }""";

    [Fact]
    public void PlansNeedOneSiteKindRealStagesAFittingMinimumAndFoundersThatStay()
    {
        using var world = new GameWorld();
        var assets = Path.Combine(world.contentDirectory, "assets");
        var templates = Path.Combine(world.contentDirectory, "templates");
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(templates);
        // Staged carries a ConstructionSite component and Bare has no components, so BareSite
        // differs from a plan with a usable template only in what its template holds.
        File.WriteAllText(Path.Combine(templates, "Staged.template.json"), """
            { "name": "Staged", "components": [ { "$type": "Kestrune.Common.AutoResolver" }, { "$type": "Velmora.World.TileView" }, { "$type": "Velmora.Core.ConstructionSite" } ] }
            """);
        File.WriteAllText(Path.Combine(templates, "Bare.template.json"), """{ "name": "Bare" }""");
        (string file, string json)[] files =
        [
            ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood" }"""),
            ("Mill.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Mill", "type": "Sawmill" }"""),
            ("Hall.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Hall", "type": "Warehouse" }"""),
            ("Warehouse.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Warehouse", "type": "Warehouse" }"""),
            Plan("Good", "Mill", "Staged", $$""", "_stages": [ { "cost": [ {{Entry("Wood", 3)}} ] } ]"""),
            Plan("NoSite", "Mill", "", ""),
            Plan("BareSite", "Mill", "Bare", ""),
            Plan("NoStage", "Mill", "Staged", ""),
            Plan("BadStages", "Mill", "Staged",
                $$""", "_stages": [ { "cost": [ {{Entry("Wood", 0)}}, {{Entry("Wood", 2)}} ] }, { "cost": [] } ], "_minInstances": 3"""),
            Plan("HallPlan", "Hall", "Staged", $$""", "_stages": [ { "cost": [ {{Entry("Wood", 3)}} ] } ], "_demolishable": true"""),
            Plan("WarehousePlan", "Warehouse", "Staged", $$""", "_stages": [ { "cost": [ {{Entry("Wood", 3)}} ] } ]"""),
        ];
        foreach (var (file, json) in files) File.WriteAllText(Path.Combine(assets, file), json);

        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(ConstructionPlan).Assembly, typeof(Kestrune.Common.Util).Assembly]);

        // Errors of other rules are dropped by the message prefix, and sorting makes the result
        // independent of the order in which the validator visits files.
        var found = errors.errors.Where(e => e.message.StartsWith("construction plan ", StringComparison.Ordinal))
            .Select(e => (e.file, e.jsonPath)).OrderBy(e => e.file).ThenBy(e => e.jsonPath).ToList();
        // In BadStages the first Wood entry fails for its amount of 0, the second for repeating
        // Wood within the stage, and the second stage for an empty cost. NoSite and BareSite have
        // no stages either, yet report only their template.
        Assert.Equal([
            ("assets/BadStages.json", "/_minInstances"),
            ("assets/BadStages.json", "/_stages/0/cost/0"),
            ("assets/BadStages.json", "/_stages/0/cost/1"),
            ("assets/BadStages.json", "/_stages/1/cost"),
            ("assets/BareSite.json", "/constructionTemplate"),
            ("assets/HallPlan.json", "/_demolishable"),
            ("assets/NoSite.json", "/constructionTemplate"),
            ("assets/NoStage.json", "/_stages"),
        ], found);
    }
}
