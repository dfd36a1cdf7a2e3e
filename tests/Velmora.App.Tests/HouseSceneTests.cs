/*
 * Runs the shipped game headless until its single starting house has tax ready, then invokes the
 * click of the house's tile view and follows the coins into the bank. The payment has two stages:
 * the tap empties the house at once, and the bank's balance catches up over later frames.
 */
using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped starting house: its tax is collectable within the first minute, and a tap pays it into the bank.</summary>
public sealed class HouseSceneTests
{
    /// <summary>
    /// 60 seconds of 60 frames: a limit of 3600 frames.
    /// </summary>
    const int FramesPerMinute = 60 * 60;

    [Fact]
    public void TheStartingHousesTaxIsCollectableWithinAMinuteAndATapOnItsTilePaysItIntoTheBank()
    {
        using var game = new ShippedGame("Game");
        var bank = game.host.loop.assets.Get<Bank>("Bank");
        var coins = game.host.loop.assets.Get<ResourceConfig>("Coins");
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<HouseBuilding>().Length == 1, 120), "no starting house was placed");
        var house = SceneManager.FindObjectsOfType<HouseBuilding>()[0];
        Assert.Equal(BuildingType.House, house.tile!.buildingType);
        Assert.True(house.tile.isOccupied);

        Assert.True(game.host.RunUntil(() => house.taxGenerator.isReadyToCollectTax, FramesPerMinute), "the tax was not collectable within a minute");
        // Both amounts are read before the tap, which sets the stored tax to zero.
        double tax = house.taxGenerator.storedTax;
        double before = bank.Get(coins);
        house.tileView!.onClick.Invoke();

        Assert.Equal(0, (double)house.taxGenerator.storedTax);
        // The flights pay the coins as they land.
        Assert.True(game.host.RunUntil(() => bank.Get(coins) >= before + tax, 600), $"the bank got {(double)bank.Get(coins) - before} of {tax}");
        Assert.Empty(game.problems);
    }
}
