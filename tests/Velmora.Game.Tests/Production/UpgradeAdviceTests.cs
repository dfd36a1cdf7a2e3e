using Kestrune.Common;
using Velmora.Core;

namespace Velmora.Game.Tests.Production;

/// <summary>Upgrade advice hears the bank only when a balance crosses a price; whatever else changes the answer tells it.</summary>
public sealed class UpgradeAdviceTests
{
    const int StartFrames = 3;

    [Fact]
    public void AfterALevelUpTheBuildingsAdviceFollowsTheNextPrice()
    {
        using var world = new ProductionWorld(upgradeStep: 2);
        var building = world.Place(world.Tile(1, 1), withWorker: false);
        var advice = new List<bool>();
        building.upgradeEvents.onUpgradeAvailable.AddListener(advice.Add);
        world.RunFrames(StartFrames);
        var config = building.buildingConfig!;
        double price = (double)config.GetNextLevelCost()![0];

        world.bank.Add(ProductionWorld.Of(world.coins, price));
        config.SetLevel(2);
        double nextPrice = (double)config.GetNextLevelCost()![0];
        // From the old price to the new: only a watch on the new one hears it.
        world.bank.Add(ProductionWorld.Of(world.coins, nextPrice - price));

        Assert.True(nextPrice > price);
        Assert.Equal([true, false, true], advice);
    }

    [Fact]
    public void ABuildingWhosePriceIsInTheBankAlreadyAdvisesAnUpgradeFromTheStart()
    {
        using var world = new ProductionWorld();
        world.bank.Add(ProductionWorld.Of(world.coins, 100));
        var advice = new List<bool>();
        var building = world.Place(world.Tile(1, 1), withWorker: false,
            beforeWake: placed => placed.upgradeEvents.onUpgradeAvailable.AddListener(advice.Add));
        world.RunFrames(StartFrames);

        Assert.True(building.CanUpgrade());
        Assert.Equal([true], advice);
    }
}
