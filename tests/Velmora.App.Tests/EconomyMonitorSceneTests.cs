/*
 * Plays the game scene for about two simulated minutes and checks two monitors on the way. It
 * waits for the starting producers, gives their reports five seconds to reach the supply sums,
 * then runs on until an ad offer is prepared. Time is counted in frames, at 60 to the second.
 */
using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>The shipped game scene's monitors: the starting buildings' reports reach the sums, and the first ad offer comes at two minutes.</summary>
public sealed class EconomyMonitorSceneTests : IDisposable
{
    const int FramesPerSecond = 60;
    const int StartingProducers = 5;

    readonly ShippedGame _game = new("Game");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheStartingBuildingsSupplyIsSummedAndTheFirstOfferComesAtTwoMinutes()
    {
        var host = _game.host;
        Assert.True(host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= StartingProducers, 120),
            "the starting map's producers were not all placed");
        var monitor = SceneManager.FindObjectOfType<GlobalBalanceMonitor>()!;
        var offers = SceneManager.FindObjectOfType<OneTimeAdOfferManager>()!;
        var prepared = new List<(float at, currency[] offer)>();
        // Subscribed before the longer runs, so an offer that comes too early is recorded with its
        // time and fails the range check.
        offers.onOfferPrepared += offer => prepared.Add((Platform.Core.Time.time, offer));
        host.RunFrames(5 * FramesPerSecond);

        foreach (var building in SceneManager.FindObjectsOfType<ProductionBuilding>())
            Assert.True(monitor.GetSupply(building.resource) > 0, $"{building.buildingName}'s {building.resource!.name} is not in the supply");
        Assert.Equal("Coins", monitor.balanceState[0].type?.name);

        // The result is not checked here: if no offer comes within these 7200 frames, the Single
        // below fails on the empty list.
        host.RunUntil(() => prepared.Count > 0, 120 * FramesPerSecond);
        var (at, first) = Assert.Single(prepared);
        Assert.InRange(at, 119f, 122f);
        Assert.Equal("Coins", first[0].type?.name);
        // The first entry of the offer must be in Coins and worth at least 2000.
        Assert.True(first[0] >= 2000, $"the coins offer is {(double)first[0]}");
        Assert.Empty(_game.problems);
    }
}
