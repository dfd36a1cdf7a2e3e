/*
 * Checks the output, storage, ingredient and demand numbers a production config works out from the
 * level and tier of its building. The constructor loads four assets, of which the sawmill and its
 * production config point at each other. The tests then move the sawmill's level and tier and read
 * the config again, so its getters have to follow the building's present state. Level 5 is set
 * before IncreaseTier because a tier is only raised from its level cap.
 */
using Kestrune.Common;
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class ProductionConfigTests : IDisposable
{
    readonly GameWorld _game = new();
    readonly ProductionConfig _config;

    /// <summary>
    /// A sawmill of two tiers of five levels making planks from two wood each: output 3 + 1 per level, storage 10,
    /// half a cycle per second.
    /// </summary>
    public ProductionConfigTests()
    {
        _game.LoadAssets(
            ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood", "_identifier": "77777777777777777777777777777701" }"""),
            ("Plank.json", """
                { "$type": "Velmora.Core.ResourceConfig", "$name": "Plank", "_identifier": "77777777777777777777777777777702",
                  "productionCost": [ { "_value": 2, "_type": { "$asset": "Wood" } } ] }
                """),
            ("Sawmill.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Sawmill", "_identifier": "77777777777777777777777777777703",
                  "_maxTier": 2, "_maxLevel": 10, "productionConfig": { "$asset": "SawmillProduction" } }
                """),
            ("SawmillProduction.json", """
                { "$type": "Velmora.Core.ProductionConfig", "$name": "SawmillProduction", "_identifier": "77777777777777777777777777777704",
                  "building": { "$asset": "Sawmill" }, "resource": { "$asset": "Plank" },
                  "_power": { "_baseValue": 0.5, "_scaleStep": 1 },
                  "_outputRate": { "_baseValue": 3, "_scaleStep": 1, "_scalingType": "Linear" },
                  "_storage": { "_baseValue": 10, "_scaleStep": 1 } }
                """));
        _config = _game.Get<ProductionConfig>("SawmillProduction");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TiersMultiplyOutputAndStorageButNeverTheIngredients()
    {
        var sawmill = _config.building!;
        sawmill.SetLevel(5);
        // Taken before the tier is raised, since the getters give present values: output is 3 + 4
        // × 1 = 7 at level 5, and 7 planks at two wood each need 14.
        var atTier1 = (_config.outputRate.ToString(), _config.storageCapacity, _config.GetIngredient(0).ToString());

        sawmill.IncreaseTier();

        Assert.Equal(("7", 10L, "14"), atTier1);
        // Tier 2 doubles output to 14 and storage to 20, while the wood stays at 14: ingredients
        // follow the output before the tier multiplier.
        Assert.Equal(("14", 20L, "14"), (_config.outputRate.ToString(), _config.storageCapacity, _config.GetIngredient(0).ToString()));
        Assert.Same(_game.Get<ResourceConfig>("Plank"), _config.outputRate.type);
        Assert.Same(_game.Get<ResourceConfig>("Wood"), _config.GetIngredient(0).type);
        Assert.Equal(-420.0, (double)_config.GetDemandRate(0)[0]); // 14 per cycle, 30 cycles a minute
    }

    [Fact]
    public void TheOutputTypeIsTheRatesTypeAtEveryTierAndIsRefusedAlikeWithoutABuilding()
    {
        var sawmill = _config.building!;
        var types = new List<(object?, object?)> { (_config.outputRate.type, _config.outputType) };
        sawmill.SetLevel(5);
        sawmill.IncreaseTier();
        types.Add((_config.outputRate.type, _config.outputType));
        // It has a resource but no building, so outputType has to throw just as outputRate does,
        // even though the resource is known.
        var loose = _game.Create<ProductionConfig>("Loose");
        loose.resource = _game.Get<ResourceConfig>("Wood");

        Assert.All(types, pair => Assert.Same(_game.Get<ResourceConfig>("Plank"), pair.Item1));
        Assert.All(types, pair => Assert.Same(pair.Item1, pair.Item2));
        Assert.Throws<InvalidOperationException>(() => loose.outputRate);
        Assert.Throws<InvalidOperationException>(() => loose.outputType);
    }

    [Fact]
    public void ARuntimeCopyChangesAloneAndKeepsTheDesignersNamesAndIdentifiers()
    {
        var copy = _config.CreateRuntimeCopy();
        var building = copy.building!;
        int originalLevelCalls = 0;
        // Listens on the source building; the count has to stay at zero while the copy's building
        // changes level and tier.
        _config.building!.onLevelChanged += _ => originalLevelCalls++;

        building.SetLevel(5);
        building.IncreaseTier();

        Assert.NotSame(_config, copy);
        Assert.NotSame(_config.building, building);
        // The copied building points back at the copied config, so following the references from
        // the copy does not lead back to the loaded asset.
        Assert.Same(copy, building.productionConfig);
        Assert.Equal((_config.name, _config.identifier, "Sawmill", _config.building.identifier),
            (copy.name, copy.identifier, building.name, building.identifier));
        Assert.Equal((14L, "14"), ((long)(double)copy.outputRate, copy.GetIngredient(0).ToString()));
        Assert.Equal((1, 1, 0), (_config.building.level, _config.building.tier.number, originalLevelCalls));
        // Looking the asset up by name still gives the source, although the copy carries the same
        // name and identifier.
        Assert.Same(_config, _game.Get<ProductionConfig>("SawmillProduction"));
    }
}
