/*
 * Checks how a building config picks its tile and building templates from the era and the current
 * tier. The Smith config has entries for StoneAge and IronAge, but building models only in the
 * first, so the two lookups can fall back to different eras. Each test gets a fresh config,
 * because IncreaseTier changes it.
 */
using Velmora.Core;
using Velmora.Game.Tests.Tiles;

namespace Velmora.Game.Tests.Buildings;

public sealed class BuildingConfigTests : IDisposable
{
    readonly TileWorld _world = new();
    readonly BuildingConfig _config;

    public BuildingConfigTests()
    {
        // The templates are registered before the config that refers to them is loaded.
        foreach (var name in new[] { "StoneTile", "IronTile", "HutE", "HutD" }) _world.Template(name, $$"""{ "name": "{{name}}" }""");
        _world.Load(("Smith.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Smith", "_identifier": "55555555555555555555555555555555",
              "type": "IronSmelter", "_maxTier": 3,
              "_eraModels": [
                { "era": "StoneAge", "tileTemplate": { "$template": "StoneTile" }, "buildingModels": [ { "$template": "HutE" }, { "$template": "HutD" } ] },
                { "era": "IronAge", "tileTemplate": { "$template": "IronTile" } } ] }
            """));
        _config = _world.Get<BuildingConfig>("Smith");
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Era.StoneAge, true, "StoneTile", "HutE")]
    [InlineData(Era.BronzeAge, false, "StoneTile", "HutE")]
    [InlineData(Era.IronAge, true, "IronTile", "HutE")] // its entry holds no building models
    public void AnEraWithoutItsOwnModelsFallsBackToTheNearestEarlierEra(Era era, bool hasEntry, string tile, string building)
    {
        Assert.Equal(hasEntry, _config.ContainsTemplateForEra(era));
        Assert.Equal(tile, _config.GetTemplate(era)?.name);
        Assert.Equal(building, _config.GetBuildingTemplate(era)?.name);
    }

    [Fact]
    public void TheBuildingModelFollowsTheTierAndMissingTiersAreAFault()
    {
        // Tiers index the model list from its first entry: the starting tier gives HutE and the
        // second HutD, here taken from StoneAge because IronAge has no building models.
        _config.IncreaseTier();
        Assert.Equal("HutD", _config.GetBuildingTemplate(Era.IronAge)?.name);

        _config.IncreaseTier();
        // Raising the tier to 3 is allowed by _maxTier, and the fault appears when the third model
        // is asked for.
        Assert.Throws<InvalidOperationException>(() => _config.GetBuildingTemplate(Era.IronAge)); // two models, tier 3
        Assert.Throws<InvalidOperationException>(() => _config.IncreaseTier()); // 3 is the highest
    }

    [Fact]
    public void AConfigWithoutEntriesHasNoModels()
    {
        // Created without JSON, so it has neither era entries nor a highest tier; the lookups
        // return null instead of throwing.
        var bare = _world.game.Create<BuildingConfig>("Bare");

        Assert.Equal((false, null, null), (bare.ContainsTemplateForEra(Era.StoneAge), bare.GetTemplate(Era.IronAge), bare.GetBuildingTemplate(Era.IronAge)));
        Assert.Equal(0, bare.maxTier.number);
    }
}
