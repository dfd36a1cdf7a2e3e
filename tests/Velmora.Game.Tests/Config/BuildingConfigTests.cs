/*
 * Checks how a BuildingConfig picks its templates by era and tier and its display name by tier.
 * The constructor writes templates, a string table and one config into the world's content folder
 * and loads them. The tests then raise the tier through IncreaseTier and SetLevel and read the
 * results. The tier is state on the config, so each test depends on getting a freshly loaded one.
 */
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class BuildingConfigTests : IDisposable
{
    const string Table = "Tirvan Strings";

    readonly GameWorld _game = new();
    readonly BuildingConfig _config;

    /// <summary>
    /// A smelter of three tiers, one level each: Stone has a tile and huts for tiers 1 and 2, Iron only a tile. Its
    /// name is the table entry "Smith", which has a tier-2 entry of its own and no tier-1 entry.
    /// </summary>
    public BuildingConfigTests()
    {
        // Templates and the string table go to disk before LoadAssets, so they are there when the
        // config that refers to them is read.
        Directory.CreateDirectory(Path.Combine(_game.contentDirectory, "templates"));
        foreach (var name in new[] { "StoneTile", "IronTile", "HutE", "HutD" })
            File.WriteAllText(Path.Combine(_game.contentDirectory, "templates", name + ".template.json"), $$"""{ "name": "{{name}}" }""");
        var tables = Path.Combine(_game.contentDirectory, "localization", "en");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, Table + ".json"), """{ "entries": { "Smith": "Smithy", "Smith.Tier2": "Forge" } }""");
        _game.LoadAssets(("Smith.json", $$"""
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Smith", "_identifier": "55555555555555555555555555555555",
              "_buildingName": { "default": "Smith", "localized": { "table": "{{Table}}", "entry": "Smith" } },
              "type": "IronSmelter", "_maxTier": 3, "_maxLevel": 3,
              "_templates": [
                { "era": "StoneAge", "tileTemplate": { "$template": "StoneTile" }, "buildingTemplate": [ { "$template": "HutE" }, { "$template": "HutD" } ] },
                { "era": "IronAge", "tileTemplate": { "$template": "IronTile" } } ] }
            """));
        _config = _game.Get<BuildingConfig>("Smith");
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(Era.PrehistoricAge, false, null, null)]
    [InlineData(Era.StoneAge, true, "StoneTile", "HutE")]
    [InlineData(Era.BronzeAge, false, "StoneTile", "HutE")]
    [InlineData(Era.IronAge, true, "IronTile", "HutE")] // its entry holds no building templates
    [InlineData(Era.MedievalEra, false, "IronTile", "HutE")]
    public void AnEraWithoutItsOwnTemplatesFallsBackToTheNearestEarlierEra(Era era, bool hasEntry, string? tile, string? building)
    {
        // Tile and building fall back separately. For IronAge the tile comes from its own entry,
        // but the building from StoneAge, as the IronAge entry lists none. PrehistoricAge has
        // nothing earlier and gives null, and ContainsTemplateForEra counts only an era's own
        // entry.
        Assert.Equal(hasEntry, _config.ContainsTemplateForEra(era));
        Assert.Equal(tile, _config.GetTemplate(era)?.name);
        Assert.Equal(building, _config.GetBuildingTemplate(era)?.name);
    }

    [Fact]
    public void TheBuildingTemplateFollowsTheTierAndAMissingTierIsAFault()
    {
        Assert.True(_config.IncreaseTier());
        Assert.Equal("HutD", _config.GetBuildingTemplate(Era.IronAge)?.name);

        // With one level per tier, the level has to reach 2 before tier 2 can be left for tier 3.
        Assert.True(_config.SetLevel(2));
        Assert.True(_config.IncreaseTier());
        Assert.Throws<InvalidOperationException>(() => _config.GetBuildingTemplate(Era.IronAge)); // two huts, tier 3
    }

    [Fact]
    public void ATierWithItsOwnTableEntryIsNamedByItAndOtherTiersByTheName()
    {
        // Tier 1 has no "Smith.Tier1" entry, so the plain "Smith" entry is used. Tier 3 goes back
        // to that one as well and doesn't keep tier 2's "Forge".
        Assert.Equal("Smithy", _config.buildingName);

        _config.IncreaseTier();
        Assert.Equal("Forge", _config.buildingName);

        _config.SetLevel(2);
        _config.IncreaseTier();
        Assert.Equal("Smithy", _config.buildingName);
    }
}
