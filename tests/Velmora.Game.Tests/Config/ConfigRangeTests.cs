/*
 * Checks the range limits on numbers in config assets, both when the game loads content and when
 * ContentValidator reads it. BadNumbers lists one refused number per row, and the theory expects a
 * single error for it and the field's default in the loaded config. A second test loads values at
 * the low end that must be accepted, so the limits can't be tightened unnoticed. The last one
 * checks that the validator reports the same kind of error without a game load.
 */
using Kestrune.Common.Economy;
using Platform.Assets;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

/// <summary>Numbers that would break the economy are refused where the content is read, and the config keeps its default.</summary>
public sealed class ConfigRangeTests : IDisposable
{
    /// <summary>
    /// Has to load without errors itself, since it is written for each row and the theory allows
    /// exactly one error in total.
    /// </summary>
    const string Hut = """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Hut", "_maxTier": 1, "_maxLevel": 5 }""";

    // A production config reads its level from its building.
    const string OnHut = "\"building\": { \"$asset\": \"Hut\" }, ";

    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row gives the config type, its JSON fields, the path the error must name, a reader for
    /// the value in effect and the default that reader must return. The reader goes through the
    /// public members, so it shows what the game would use. The bad scale step is read at level 2,
    /// because at level 1 the step has no effect: the result 0.5 is the valid base value with the
    /// default step. NaN is written as a string, as JSON has no literal for it.
    /// </summary>
    public static TheoryData<string, string, string, Func<DataAsset, double>, double> BadNumbers => new()
    {
        { "Velmora.Core.ProductionConfig", OnHut + "\"_power\": { \"_baseValue\": 0 }", "/_power/_baseValue", a => ((ProductionConfig)a).GetPowerValueAt(1), 1 },
        { "Velmora.Core.ProductionConfig", OnHut + "\"_power\": { \"_baseValue\": -1 }", "/_power/_baseValue", a => ((ProductionConfig)a).GetPowerValueAt(1), 1 },
        { "Velmora.Core.ProductionConfig", OnHut + "\"_power\": { \"_baseValue\": \"NaN\" }", "/_power/_baseValue", a => ((ProductionConfig)a).GetPowerValueAt(1), 1 },
        { "Velmora.Core.ProductionConfig", OnHut + "\"_power\": { \"_baseValue\": 0.5, \"_scaleStep\": -1.05 }", "/_power/_scaleStep", a => ((ProductionConfig)a).GetPowerValueAt(2), 0.5 },
        { "Velmora.Core.ProductionConfig", OnHut + "\"_storage\": { \"_baseValue\": -5 }", "/_storage/_baseValue", a => ((ProductionConfig)a).storageCapacity, 1 },
        { "Velmora.Core.ProductionConfig", OnHut + "\"_taxRate\": { \"_baseValue\": { \"_value\": -3 } }", "/_taxRate/_baseValue/_value", a => ((ProductionConfig)a).taxRate, 0 },
        { "Velmora.Core.ResourceTransporterConfig", "\"_speed\": { \"_baseValue\": 0 }", "/_speed/_baseValue", a => ((ResourceTransporterConfig)a).speed, 1 },
        { "Velmora.Core.ResourceTransporterConfig", "\"_maxLevel\": 3, \"_upgradeCost\": [ { \"_baseValue\": { \"_value\": -10 }, \"_scaleStep\": 1 } ]",
            "/_upgradeCost/0/_baseValue/_value", a => ((ResourceTransporterConfig)a).GetLevelCost(2)![0], 0 },
        { "Velmora.Core.BuildingConfig", "\"_maxTier\": 6", "/_maxTier", a => ((BuildingConfig)a).maxTier.number, 5 },
        { "Velmora.Core.ConstructionPlan", "\"_maxInstances\": 0", "/_maxInstances", a => ((ConstructionPlan)a).maxLevel, 1 },
        { "Velmora.Core.ConstructionPlan", "\"_stages\": [ { \"cost\": [ { \"_baseValue\": { \"_value\": -2 } } ] } ]",
            "/_stages/0/cost/0/_baseValue/_value", a => ((ConstructionPlan)a).GetConstructionCostAtLevel(1, 0)[0], 0 },
        { "Velmora.Core.Discovery", "\"_researchTime\": { \"_baseValue\": -60 }", "/_researchTime/_baseValue", a => ((Discovery)a).GetResearchTime(), 1 },
        { "Velmora.Core.GlobalConfig", "\"_simulationSpeed\": 1000", "/_simulationSpeed", a => ((GlobalConfig)a).simulationSpeed, 50 },
        { "Kestrune.Common.Economy.TimedBooster", "\"_boostTime\": { \"_baseValue\": 0 }", "/_boostTime/_baseValue", a => ((TimedBooster)a).boostTime.TotalSeconds, 1 },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void ABadNumberIsOneErrorNamingTheAssetAndFieldAndTheConfigKeepsItsDefault(
        string type, string fields, string path, Func<DataAsset, double> read, double defaultValue)
    {
        Write("Hut.json", Hut);
        Write("Subject.json", $$"""{ "$type": "{{type}}", "$name": "Subject", {{fields}} }""");

        // Returns the errors instead of throwing, so the test can inspect them and then still read
        // the loaded asset.
        var errors = _game.host.loop.LoadContent(logEach: false);

        // Exactly one error: a refused number must not cause further ones, for example in the
        // asset that refers to it.
        var error = Assert.Single(errors.errors);
        Assert.Equal(("assets/Subject.json", path), (error.file, error.jsonPath));
        Assert.Contains("is out of range", error.message);
        // The asset is still registered under its name although one of its fields was refused;
        // only that field falls back.
        Assert.Equal(defaultValue, read(_game.host.loop.assets.Get<DataAsset>("Subject")));
    }

    [Fact]
    public void FreeCostsInstantResearchAndConfigsWithoutTiersOrLevelsLoad()
    {
        // Zero is allowed for tiers, levels, costs and research time, while power only has to be
        // above 0, so 0.01 passes. The same zero for _power is refused in BadNumbers: the limit
        // belongs to the field, not to the kind of number.
        _game.LoadAssets(
            ("Hut.json", """{ "$type": "Velmora.Core.BuildingConfig", "$name": "Hut", "_maxTier": 0, "_maxLevel": 0, "_tierCost": [ { "_baseValue": { "_value": 0 } } ] }"""),
            ("HutProduction.json", """
                { "$type": "Velmora.Core.ProductionConfig", "$name": "HutProduction", "building": { "$asset": "Hut" },
                  "_power": { "_baseValue": 0.01, "_scaleStep": 0.9 }, "_storage": { "_baseValue": 1 },
                  "_operatingCost": { "_baseValue": { "_value": 0 } }, "_recoveryCost": { "_baseValue": { "_value": 0 } } }
                """),
            ("HutPlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "HutPlan", "_maxInstances": 32767,
                  "_constructionCostsRecoveryRate": { "_baseValue": 1 }, "operatingCost": { "_value": 0 } }
                """),
            ("Lore.json", """{ "$type": "Velmora.Core.Discovery", "$name": "Lore", "_researchTime": { "_baseValue": 0, "_scaleStep": 0, "_scalingType": "Linear" } }"""),
            ("Global.json", """{ "$type": "Velmora.Core.GlobalConfig", "$name": "Global", "_simulationSpeed": 0.1, "_maxSimulationDuration": 10 }"""));

        // Both the base and the step are 0 with linear scaling, so the research time is 0 and not
        // the default of 1 that a refused value would leave.
        Assert.Equal(0, _game.Get<Discovery>("Lore").GetResearchTime());
        // At level 1 the power is the base value alone; the step of 0.9 doesn't change it.
        Assert.Equal(0.01, _game.Get<ProductionConfig>("HutProduction").GetPowerValueAt(1));
    }

    [Fact]
    public void TheContentValidatorReportsTheRefusedNumber()
    {
        Write("Hut.json", Hut);
        Write("HutProduction.json", """{ "$type": "Velmora.Core.ProductionConfig", "$name": "HutProduction", "_power": { "_baseValue": -1 } }""");

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(ProductionConfig).Assembly, typeof(Bank).Assembly]);

        // Looks for the one error and allows others, because this production config names no
        // building and may be reported for that too.
        Assert.Contains(errors.errors, e => (e.file, e.jsonPath) == ("assets/HutProduction.json", "/_power/_baseValue") && e.message.Contains("must be above 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Doesn't create the assets folder, so the GameWorld has to have it already. An existing file
    /// of the same name is overwritten.
    /// </summary>
    void Write(string file, string json) => File.WriteAllText(Path.Combine(_game.contentDirectory, "assets", file), json);
}
