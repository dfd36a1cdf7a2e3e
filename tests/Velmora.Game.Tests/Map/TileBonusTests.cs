/*
 * Checks how a TileBonus describes and classifies the object it carries, and what a TileBooster
 * asset exposes once loaded. The constructor loads a small set of JSON assets into a GameWorld,
 * and the tests fetch them back by their $name. xUnit builds a new instance per test case, so each
 * case gets its own world, which Dispose tears down.
 */
using Kestrune.Common.Economy;
using Velmora.Economy;
using Velmora.World;

namespace Velmora.Game.Tests.Maps;

public sealed class TileBonusTests : IDisposable
{
    readonly GameWorld _game = new();

    /// <summary>
    /// Gold depends on the discovery Lore, which no test here discovers, while Wood depends on
    /// none. That difference gives the two booster texts: Wood is named, Gold reads as plain
    /// production performance.
    /// </summary>
    public TileBonusTests() => _game.LoadAssets(
        ("Lore.json", """{ "$type": "Velmora.Core.Discovery", "$name": "Lore", "_identifier": "99999999999999999999999999999901" }"""),
        ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood", "_resourceName": { "default": "Wood" } }"""),
        ("Gold.json", """
            { "$type": "Velmora.Core.ResourceConfig", "$name": "Gold", "_resourceName": { "default": "Gold" },
              "_discoveryDependence": { "$asset": "Lore" } }
            """),
        ("Chest.json", """{ "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest", "DisplayName": { "default": "Old chest" } }"""),
        ("WoodBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "WoodBoost", "_boostValue": 1.5, "_resource": { "$asset": "Wood" } }"""),
        ("GoldBoost.json", """{ "$type": "Velmora.Economy.TileBooster", "$name": "GoldBoost", "_boostValue": 1.25, "_resource": { "$asset": "Gold" } }"""));

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Chest", "<style=Highlight>Old chest</style>")]
    [InlineData("WoodBoost", "<style=Highlight>land bonus</style>:<br><style=Important>+50% <sprite name=> Wood production</style>!")]
    [InlineData("GoldBoost", "<style=Highlight>land bonus</style>:<br><style=Important>+25% production performance</style>!")]
    public void ABonusReadsAsItsPoolOrItsBooster(string asset, string text)
    {
        // The variable is typed object because the bonus constructor takes a reward pool or a
        // booster through the same parameter.
        object bonus = asset == "Chest" ? _game.Get<RewardPool>(asset) : _game.Get<TileBooster>(asset);
        var type = asset == "Chest" ? MapBonusType.TreasureChest : MapBonusType.TileBooster;

        // The percentage is the boost value less one: 1.5 reads as +50% and 1.25 as +25%.
        Assert.Equal(text, new TileBonus(type, bonus).ToString());
    }

    [Fact]
    public void ATileBoosterIsAlwaysOnAndBoostsByItsValue()
    {
        var booster = _game.Get<TileBooster>("WoodBoost");

        Assert.True(booster.active);
        Assert.Equal(1.5, booster.modifier);
        Assert.Same(_game.Get<Velmora.Core.ResourceConfig>("Wood"), booster.resource);
    }

    [Fact]
    public void TheConstructorSortsTheBonusObjectByKind()
    {
        var pool = new TileBonus(MapBonusType.ResourcesSupply, _game.Get<RewardPool>("Chest"));
        var booster = new TileBonus(MapBonusType.TileBooster, _game.Get<TileBooster>("WoodBoost"));
        // A string is neither a pool nor a booster, so isReward and isBooster are both false, yet
        // isTreasureChest stays true: that flag follows the enum, the other two follow the
        // object's type.
        var neither = new TileBonus(MapBonusType.TreasureChest, "not a bonus");

        Assert.Equal((true, false, true, false), (pool.isReward, pool.isBooster, pool.isResourcesSupply, pool.isTreasureChest));
        Assert.Equal((false, true), (booster.isReward, booster.isBooster));
        Assert.Equal((false, false, true), (neither.isReward, neither.isBooster, neither.isTreasureChest));
    }
}
