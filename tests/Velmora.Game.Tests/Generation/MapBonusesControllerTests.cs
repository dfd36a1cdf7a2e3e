/*
 * Checks bonuses in a whole map scene: they appear on a generated map, come back the same after a
 * save and restore, and pay out when claimed. Scene sets up a map of fixed size and seed, with the
 * controller given as JSON so that a test can leave its generator out. Each test runs one frame
 * before it reads the tiles or claims a bonus.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Economy;
using Velmora.Game.Tests.Builders;
using Velmora.World;

namespace Velmora.Game.Tests.Generation;

public sealed class MapBonusesControllerTests
{
    /// <summary>
    /// The chances add up to 1, so the bands end at 0.45 for None, 0.55 for the chest, 0.7 for the
    /// booster and 1 for the supply. Only Grass and Forest list boosters, so other terrains in the
    /// booster band stay bare.
    /// </summary>
    static readonly (string, string)[] Assets =
    [
        ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood", "_identifier": "11111111111111111111111111111111", "dropRate": { "_baseValue": 1 } }"""),
        ("ChestPool.json", """
            { "$type": "Kestrune.Common.Economy.RewardPool", "$name": "ChestPool",
              "_pool": [ { "count": { "_baseValue": 7 }, "items": [ { "$asset": "Wood" } ] } ] }
            """),
        ("GrassBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "GrassBoost", "_boostValue": 1.5, "_resource": { "$asset": "Wood" } }"""),
        ("ForestBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "ForestBoost", "_boostValue": 2, "_resource": { "$asset": "Wood" } }"""),
        ("BonusReward.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "BonusReward" }"""),
        ("Bonuses.json", """
            { "$type": "Velmora.World.PerlinNoiseMapBonusesGenerator", "$name": "Bonuses", "_seed": 5, "scale": 4,
              "_bonuses": [
                { "_chance": 0.45, "_type": "None" },
                { "_chance": 0.1, "_type": "TreasureChest", "_reward": { "$asset": "ChestPool" } },
                { "_chance": 0.15, "_type": "TileBooster", "_tileBoosters": [
                    { "_tileType": "Grass", "_boosters": [ { "$asset": "GrassBoost" } ] },
                    { "_tileType": "Forest", "_boosters": [ { "$asset": "ForestBoost" } ] } ] },
                { "_chance": 0.3, "_type": "ResourcesSupply", "_reward": { "$asset": "ChestPool" } } ] }
            """),
    ];

    const string Controller = """
        { "$type": "Velmora.World.MapBonusesController", "_map": { "$asset": "Map" },
          "_mapBonusesGenerator": { "$asset": "Bonuses" }, "_mapBonusRewardEvent": { "$asset": "BonusReward" } }
        """;

    static MapScene Scene(string controller = Controller) => new(size: 12, seed: 3, assets: Assets, mapComponents: [controller]);

    /// <summary>
    /// Gives one entry per cell, such as "TreasureChest ChestPool", with null for a bare tile, so
    /// comparing two lists also compares where each bonus lies.
    /// </summary>
    static string?[] Bonuses(Map map) =>
        [.. map.cells.Select(t => t.bonus is null ? null : $"{t.bonus.type} {t.bonus.reward?.name}{t.bonus.booster?.name}")];

    [Fact]
    public void AGeneratedMapAndItsRestoreCarryTheSameBonuses()
    {
        string?[] generated;
        var saved = new MapState();
        using (var scene = Scene())
        {
            scene.game.host.RunFrame();
            generated = Bonuses(scene.map);
            // The state must be taken while the scene is alive; only it and the strings outlast
            // this block.
            scene.dynamicMap.Persist(saved);
        }

        using var restored = Scene();
        // The state goes in before the first frame, since the tiles are compared right after that
        // frame.
        restored.dynamicMap.Restore(saved);
        restored.game.host.RunFrame();

        Assert.Equal(generated, Bonuses(restored.map));
        // Two bare maps would be equal as well, so every kind of bonus must occur at least once.
        foreach (var kind in new[] { "TreasureChest ChestPool", "ResourcesSupply ChestPool" })
            Assert.Contains(kind, generated);
        Assert.Contains(generated, b => b is "TileBooster GrassBoost" or "TileBooster ForestBoost");
    }

    [Fact]
    public void WithoutAGeneratorTheMapStaysBare()
    {
        using var scene = Scene("""{ "$type": "Velmora.World.MapBonusesController", "_map": { "$asset": "Map" } }""");
        scene.game.host.RunFrame();

        Assert.All(scene.map.cells, tile => Assert.Null(tile.bonus));
    }

    [Theory]
    [InlineData(MapBonusType.TreasureChest, 7)]
    [InlineData(MapBonusType.ResourcesSupply, 7)]
    [InlineData(MapBonusType.TileBooster, null)]
    [InlineData(MapBonusType.None, null)]
    public void ClaimingPaysOnlyAChestOrASupply(MapBonusType type, int? paid)
    {
        using var scene = Scene();
        scene.game.host.RunFrame();
        var rewards = new List<IRewardable>();
        scene.game.Get<RewardEvent>("BonusReward").RegisterListener(rewards.Add);
        // This tile is built by hand and is not one of the map's cells, so it carries only the
        // bonus set below, whatever the generator placed.
        var tile = new TileData(0, Vector3.Zero, new HexCoordinates(0, 0), (int)TileType.Grass, 0f);
        object? bonus = type switch
        {
            MapBonusType.TileBooster => scene.game.Get<TileBooster>("GrassBoost"),
            MapBonusType.None => null,
            _ => scene.game.Get<RewardPool>("ChestPool"),
        };
        if (type != MapBonusType.None) tile.SetTileBonus(new TileBonus(type, bonus));

        SceneManager.FindObjectOfType<MapBonusesController>()!.ClaimTileBonus(tile);

        int[] expected = paid is null ? [] : [paid.Value];
        // The rewards of every event are joined into one list, so the pool's count of 7 must
        // arrive exactly once, and a booster or a bare tile must add nothing.
        Assert.Equal(expected, rewards.SelectMany(r => r.rewards).Select(c => (int)(double)c));
    }
}
