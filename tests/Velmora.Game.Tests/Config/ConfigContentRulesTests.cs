/*
 * Runs ContentValidator over small sets of assets that mix valid and broken configs, and compares
 * the file and JSON path of each error. One test covers buildings and resources, the other map
 * configs. Each writes its files with Write into its own GameWorld, validates them without loading
 * them into the game, and keeps only errors whose message starts with the prefix of the rule under
 * test.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class ConfigContentRulesTests
{
    [Fact]
    public void EachBuildingHasItsOwnPlanAndATemplatePerTierAndEachResourceADepositAndRealIngredients()
    {
        using var world = new GameWorld();
        var content = world.contentDirectory;
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Hut.template.json"), """{ "name": "Hut" }""");
        // Wood is the only resource with an initial deposit, so it passes, while Plank is reported
        // for having none.
        Write(content, "Bank.json", """
            { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", "_initialDeposit": [ { "_type": { "$asset": "Wood" } } ] }
            """);
        Write(content, "Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood" }""");
        Write(content, "Crate.json", """{ "$type": "Velmora.Core.SubResourceConfig", "$name": "Crate", "parentResource": { "$asset": "Wood" } }""");
        // Only the first ingredient is valid. The second has an amount of 0 and the third names no
        // resource, which gives the errors at indices 1 and 2.
        Write(content, "Plank.json", """
            { "$type": "Velmora.Core.ResourceConfig", "$name": "Plank",
              "productionCost": [ { "_value": 2, "_type": { "$asset": "Wood" } }, { "_value": 0, "_type": { "$asset": "Wood" } }, { "_value": 1 } ] }
            """);
        // Two tiers need two building templates. Entry 0 has both, entry 1 has one and is
        // reported, and entry 2 lists none and is accepted. Mill also names no construction plan,
        // which is its second error.
        Write(content, "Mill.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Mill", "_maxTier": 2,
              "_templates": [ { "era": "StoneAge", "buildingTemplate": [ { "$template": "Hut" }, { "$template": "Hut" } ] },
                              { "era": "IronAge", "buildingTemplate": [ { "$template": "Hut" } ] },
                              { "era": "BronzeAge" } ] }
            """);
        // A plan that builds another config is as wrong as none; the well's own plan is fine.
        Write(content, "Kiln.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Kiln", "constructionPlan": { "$asset": "MillPlan" } }""");
        // The link is checked from the building's side: this plan builds Mill, but Mill doesn't
        // name it, so Mill is still reported.
        Write(content, "MillPlan.json", """{ "$type": "Velmora.Core.ConstructionPlan", "$name": "MillPlan", "building": { "$asset": "Mill" } }""");
        Write(content, "Well.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Well", "constructionPlan": { "$asset": "WellPlan" } }""");
        Write(content, "WellPlan.json", """{ "$type": "Velmora.Core.ConstructionPlan", "$name": "WellPlan", "building": { "$asset": "Well" } }""");

        var errors = ContentValidator.Validate(content, [typeof(BuildingConfig).Assembly, typeof(Kestrune.Common.Util).Assembly]);

        // Other rules may also object to such bare assets, so only messages with these two
        // prefixes are compared.
        var found = errors.errors.Where(e => e.message.StartsWith("building config ", StringComparison.Ordinal) || e.message.StartsWith("resource ", StringComparison.Ordinal))
            .Select(e => (e.file, e.jsonPath)).Order().ToList();
        // An empty path stands for the asset as a whole, because a missing deposit belongs to no
        // field of Plank.
        Assert.Equal([
            ("assets/Kiln.json", "/constructionPlan"),
            ("assets/Mill.json", "/_templates/1/buildingTemplate"),
            ("assets/Mill.json", "/constructionPlan"),
            ("assets/Plank.json", ""), // no deposit; the sub-resource needs none
            ("assets/Plank.json", "/productionCost/1"),
            ("assets/Plank.json", "/productionCost/2")], found);
    }

    [Fact]
    public void EachMapConfigCanBeGenerated()
    {
        using var world = new GameWorld();
        var content = world.contentDirectory;
        // The valid config beside the broken one: nothing may be reported for it.
        Write(content, "Island.json", """{ "$type": "Velmora.World.MapConfig", "$name": "Island", "sizeX": 30, "sizeZ": 30, "weights": [1, 1, 1, 1, 1] }""");
        // Breaks three fields at once, one size too small, one too large and one negative weight,
        // to show that checking goes on after the first error.
        Write(content, "Tall.json", """{ "$type": "Velmora.World.MapConfig", "$name": "Tall", "sizeX": 0, "sizeZ": 101, "weights": [1, -1] }""");

        var errors = ContentValidator.Validate(content, [typeof(Velmora.World.MapConfig).Assembly]);

        var found = errors.errors.Where(e => e.message.StartsWith("map config ", StringComparison.Ordinal)).Select(e => (e.file, e.jsonPath)).ToList();
        Assert.Equal([("assets/Tall.json", "/sizeX"), ("assets/Tall.json", "/sizeZ"), ("assets/Tall.json", "/weights/1")], found);
    }

    /// <summary>
    /// Creates the assets folder if needed; the rules' error paths start with that folder's name.
    /// </summary>
    static void Write(string content, string file, string json)
    {
        var assets = Path.Combine(content, "assets");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, file), json);
    }
}
