/*
 * Checks when a house reports that it can be upgraded, with the bank's coins and the tier's
 * discovery as the two conditions. Each test places a house in a HouseWorld, changes one condition
 * at a time and asks CanUpgrade again. Asking must not spend anything or report a failed payment.
 */
using Velmora.Core;
using Velmora.Game.Tests.Production;

namespace Velmora.Game.Tests.Houses;

/// <summary>Whether a house is offered as upgradable: asked quietly, against the running total of each price.</summary>
public sealed class HouseUpgradeTests
{
    [Fact]
    public void AHouseAtItsTiersLevelCapWhoseTierWaitsForADiscoveryIsNotUpgradableEvenWithTheTierCostInTheBank()
    {
        using var houses = new HouseWorld();
        var house = houses.Place(houses.Tile(1, 1));
        // Level 5 is the last of the first tier, as ten levels are split over two tiers. The 1000
        // coins far exceed the tier price of 30, so only the discovery can hold the upgrade back.
        house.buildingConfig!.SetLevel(5);
        houses.bank.Add(ProductionWorld.Of(houses.world.coins, 1000));

        Assert.True(house.buildingConfig.isAtTierLevelCap);
        Assert.False(house.CanUpgrade());
        // Raising the discovery to level 2 opens the second tier with no change to the bank.
        houses.world.Get<Discovery>("Housing").SetLevel(2);
        Assert.True(house.CanUpgrade());
    }

    [Fact]
    public void APriceListingCoinsTwiceIsAffordableOnlyAtItsSumAndTheAdviceTurnsOnceWithoutAnyNotSpent()
    {
        // The two entries of 60 add up to 120. With 100 coins each would pass on its own, so only
        // a running total refuses it.
        using var houses = new HouseWorld(levelCost: """
            [ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 60 }, "_scaleStep": 1 },
              { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 60 }, "_scaleStep": 1 } ]
            """);
        var house = houses.Place(houses.Tile(1, 1));
        var advice = new List<bool>();
        house.upgradeEvents.onUpgradeAvailable.AddListener(advice.Add);

        houses.bank.Add(ProductionWorld.Of(houses.world.coins, 100));
        Assert.False(house.CanUpgrade());
        houses.bank.Add(ProductionWorld.Of(houses.world.coins, 20));
        // The house is already affordable at 120. These 5 coins change the balance again and must
        // not raise the event a second time.
        houses.bank.Add(ProductionWorld.Of(houses.world.coins, 5));

        Assert.True(house.CanUpgrade());
        Assert.Equal([true], advice);
        Assert.Empty(houses.world.notSpent);
    }
}
