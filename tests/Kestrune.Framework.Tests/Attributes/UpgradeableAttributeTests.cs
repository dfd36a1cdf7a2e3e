/*
 * Checks how an upgrade's level drives its value, its cost and its notifications, and how that
 * level is saved. Most tests build a gold upgrade from JSON content through LoadUpgrade, change
 * its level, then compare amounts with Gold and the notification order with _raised. The last two
 * tests need no loaded upgrade: one calls the cost helper directly, the other round-trips
 * UpgradeState through JSON. xUnit makes a new instance for every test case, so the fixture and
 * the list start fresh.
 */
using System.Text.Json;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Currency;

namespace Kestrune.Framework.Tests.Attributes;

public sealed class UpgradeableAttributeTests : IDisposable
{
    readonly GameFixture _game = new();
    /// <summary>
    /// Notifications in the order they arrive, each with the level read at that moment, so a test
    /// can see that the level is already new when they fire.
    /// </summary>
    readonly List<string> _raised = [];

    public void Dispose() => _game.Dispose();

    /// <summary>An upgrade worth 10 gold doubling per level, costing 100 gold doubling per level, up to level 5.</summary>
    UpgradeableCurrency LoadUpgrade(int maxLevel = 5)
    {
        // With two dollar signs only doubled braces interpolate, so single ones stay plain JSON.
        // Modifiers apply after scaling: the value at level n is 10 * 2^(n-1) + 5, giving 15, 25,
        // 45, and the cost is 100 * 2^(n-1) * 2, giving 200, 400, 800.
        var tunables = AttributeContent.Load(_game, $$"""
            "upgrade": { "_maxLevel": {{maxLevel}},
                "_value": { "_baseValue": { "_type": { "$asset": "Gold" }, "_value": 10 }, "_scaleStep": 2, "_modifiers": [ { "$asset": "PlusFive" } ] },
                "_upgradeCost": [ { "_baseValue": { "_type": { "$asset": "Gold" }, "_value": 100 }, "_scaleStep": 2, "_modifiers": [ { "$asset": "Double" } ] } ] }
            """);
        var upgrade = tunables.upgrade;
        upgrade.onLevelChanged += u => _raised.Add($"level {u.level}");
        upgrade.onStateChanged += p => _raised.Add($"state {((IUpgradeable)p).level}");
        return upgrade;
    }

    currency Gold(double amount) => _game.Asset<TestCurrency>("Gold").GetCurrency(amount);

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(6, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void SetLevelTakesOnlyLevelsFromOneToTheMaximum(int level, bool accepted)
    {
        var upgrade = LoadUpgrade();
        _raised.Clear();

        Assert.Equal(accepted, upgrade.SetLevel(level));
        Assert.Equal(accepted ? level : 1, upgrade.level);
        // A refused level raises nothing and leaves level 1; an accepted one raises the level
        // notification before the state one.
        Assert.Equal(accepted ? [$"level {level}", $"state {level}"] : [], _raised);
    }

    [Fact]
    public void SettingTheSameLevelRaisesBothNotificationsAgain()
    {
        var upgrade = LoadUpgrade();
        _raised.Clear();

        Assert.True(upgrade.SetLevel(3));
        Assert.True(upgrade.SetLevel(3));

        Assert.Equal(["level 3", "state 3", "level 3", "state 3"], _raised);
    }

    [Fact]
    public void WithoutAMaximumNothingCanBeSetButResetStillGivesLevelOne()
    {
        var upgrade = LoadUpgrade(maxLevel: 0);
        _raised.Clear();

        Assert.False(upgrade.canUpgrade);
        Assert.False(upgrade.CanIncreaseLevel());
        // Level 1 is refused even though the upgrade already stands at 1, because it lies above
        // the maximum of 0. Reset does not go by that limit and still notifies.
        Assert.False(upgrade.SetLevel(1));
        Assert.False(upgrade.Upgrade());
        upgrade.Reset();

        Assert.Equal(1, upgrade.level);
        Assert.Equal(["level 1", "state 1"], _raised);
    }

    [Fact]
    public void RestoreTrustsTheSavedLevelAndPersistWritesIt()
    {
        var upgrade = LoadUpgrade();
        _raised.Clear();

        // Level 9 is above the maximum of 5, yet Restore keeps it, where SetLevel would refuse it.
        // Both notifications still fire, and canUpgrade turns false.
        upgrade.Restore(new UpgradeState { Level = 9 });
        var saved = new UpgradeState();
        upgrade.Persist(saved);

        Assert.Equal(9, upgrade.level);
        Assert.False(upgrade.canUpgrade);
        Assert.Equal(9, saved.Level);
        Assert.Equal(["level 9", "state 9"], _raised);
    }

    [Fact]
    public void TheCachedCostIsTheCurrentLevelsAndTheNextLevelCostIsOneUp()
    {
        var upgrade = new UpgradeableCurrency();
        Assert.Null(upgrade.nextLevelCost);
        upgrade = LoadUpgrade();
        currency[]? seenByListener = null;
        upgrade.onLevelChanged += _ => seenByListener = upgrade.nextLevelCost;

        Assert.True(upgrade.SetLevel(2));
        Assert.True(upgrade.Upgrade());

        Assert.Equal(3, upgrade.level);
        // The two members differ by one level. At level 3 the property holds 100 * 4 * 2 = 800,
        // the cost at the current level, while GetNextLevelCost gives 100 * 8 * 2 = 1600. The
        // listener saw the same array, so the 800 is in place before onLevelChanged fires.
        Assert.Equal([Gold(800)], upgrade.nextLevelCost!);
        Assert.Same(upgrade.nextLevelCost, seenByListener);
        Assert.Equal([Gold(1600)], upgrade.GetNextLevelCost()!);
        Assert.All(upgrade.GetNextLevelCost()!, amount => Assert.Same(_game.Asset<TestCurrency>("Gold"), amount.type));
    }

    [Fact]
    public void ValuesFollowTheLevelAndTheGainIsNotClampedAtTheMaximum()
    {
        var upgrade = LoadUpgrade();

        Assert.True(upgrade.value == Gold(15));
        Assert.True(upgrade.nextValue == Gold(25));
        Assert.True(upgrade.nextLevelGain == Gold(10));
        // The argument counts levels upward from the current one: level 3 is worth 45, less 15 at
        // level 1, gives 30.
        Assert.True(upgrade.GetLevelGain(2) == Gold(30));
        Assert.True(upgrade.SetLevel(5));
        Assert.True(upgrade.value == Gold(165));
        // At the maximum nextValue stays at 165, but the gain still looks at level 6: 325 - 165 =
        // 160.
        Assert.True(upgrade.nextValue == upgrade.value);
        Assert.True(upgrade.nextLevelGain == Gold(160));
        Assert.True(upgrade.GetValueAt(6) == Gold(325));
    }

    [Fact]
    public void ModifiersOfAnUpgradeAreTheValuesThenEachCosts()
    {
        var upgrade = LoadUpgrade();

        Assert.Equal(["PlusFive", "Double"], upgrade.GetModifiers().Select(m => m.name));
        Assert.Throws<InvalidOperationException>(() => new UpgradeableDouble().GetModifiers());
    }

    [Fact]
    public void LevelCostsAreNoneWithoutACostArray()
    {
        var cost = new ScalableCurrency(new currency(50, TestCurrency.Named("Wood")), 10, ScalableCurrency.ScalingType.Linear);

        Assert.Null(Util.GetLevelCost(null, 1));
        Assert.Null(new UpgradeableDouble().GetLevelCost(1));
        Assert.Empty(Util.GetLevelCost([], 1)!);
        // Linear scaling adds the step for each level past the first: 50 + 10 = 60 at level 2. A
        // null array gives null and an empty one gives an empty result, but a null entry inside
        // the array throws.
        Assert.Equal([60.0], Util.GetLevelCost([cost], 2)!.Select(a => (double)a));
        Assert.Throws<InvalidOperationException>(() => Util.GetLevelCost([cost, null], 1));
    }

    [Fact]
    public void AnUpgradeStateIsEmptyAtLevelZeroAndSavedAsLvl()
    {
        UpgradeState state = 4;
        var json = JsonSerializer.Serialize(state);
        var back = JsonSerializer.Deserialize<UpgradeState>("""{"lvl":7}""")!;

        Assert.Equal(4, (int)state);
        Assert.False(state.isEmpty);
        Assert.True(new UpgradeState().isEmpty);
        Assert.Equal("""{"lvl":4}""", json);
        Assert.Equal(7, back.Level);
        // The field plan goes by the member name Level, while the JSON key is "lvl"; renaming
        // either one breaks a different assertion here.
        Assert.Equal("Level", Platform.Serialization.FieldPlan.For(typeof(UpgradeState)).fields.Single().name);
    }
}
