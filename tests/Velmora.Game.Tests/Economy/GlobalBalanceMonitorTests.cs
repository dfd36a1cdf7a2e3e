using Kestrune.Common.Economy;
using Velmora.Core;
using static Velmora.Game.Tests.Economy.MonitorWorld;

namespace Velmora.Game.Tests.Economy;

/// <summary>The city's balance and supply summed over the providers' last reports.</summary>
public sealed class GlobalBalanceMonitorTests
{
    [Fact]
    public void TwoBuildingsGiveEachResourceItsBalanceAndEveryListedResourceAZero()
    {
        using var world = new MonitorWorld();
        var monitor = world.monitor;
        var balanced = new List<bool>();
        monitor.onEconomyBalanced += balanced.Add;

        monitor.OnBalanceChanged(new FakeProvider(1) { demand = [Of(world.wood, -12)], supply = Of(world.planks, 30) });
        monitor.OnBalanceChanged(new FakeProvider(2) { demand = [Of(world.planks, -20)] });

        // Registry order; Stone is locked but follows a discovered resource, Copper follows Stone and is left out.
        Assert.Equal(["Coins 0", "Wood -12", "Planks 10", "Stone 0"], Describe(monitor.balanceState));
        Assert.Equal(30.0, (double)monitor.GetSupply(world.planks));
        Assert.Equal(30.0, (double)monitor.GetSupply(world.planks, 1));
        Assert.Equal(0.0, (double)monitor.GetSupply(world.planks, 3));
        Assert.Equal(Of(world.wood, -12), monitor.highestDeficit);
        Assert.Equal([false, false], balanced);
    }

    // A read-anew report (a construction site's) already names the provider's new state when it is replaced, so the
    // types it dropped must come from what it named when it was handed over.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReReportWithFewerTypesAnnouncesTheDroppedOnesWithTheirNewTotals(bool lazy)
    {
        using var world = new MonitorWorld();
        var monitor = world.monitor;
        var building = new FakeProvider(7) { lazy = lazy, demand = [Of(world.wood, -12)], supply = Of(world.planks, 30) };
        monitor.OnBalanceChanged(building);
        var heard = new List<currency>();
        monitor.onResourceBalanceChanged += heard.Add;

        building.demand = [];
        monitor.OnBalanceChanged(building);

        Assert.Equal(["Wood 0", "Planks 30"], Describe(heard));
        Assert.Equal(Of(world.wood, 0), monitor.GetBalance(world.wood));
    }

    [Fact]
    public void ALazyReportIsReadAnewOnEveryRecompute()
    {
        using var world = new MonitorWorld();
        var monitor = world.monitor;
        var site = new FakeProvider(3) { lazy = true, demand = [Of(world.wood, -5)] };
        monitor.OnBalanceChanged(site);
        Assert.Equal(-5.0, (double)monitor.GetBalance(world.wood));

        // The site's demand moves on without a report; the next report of anyone reads it again.
        site.demand = [Of(world.wood, -9)];
        monitor.OnBalanceChanged(new FakeProvider(4) { supply = Of(world.wood, 20) });

        Assert.Equal(11.0, (double)monitor.GetBalance(world.wood));
        Assert.Equal(20.0, (double)monitor.GetSupply(world.wood));
    }

    [Theory]
    [InlineData("Registry", new[] { "Coins 0", "Wood 0", "Planks 0", "Stone 0" })]
    // The first resource has none before it: undiscovered, it ends the list at once.
    [InlineData("Locked", new string[0])]
    public void TheZeroEntriesRunWhileAResourceOrTheOneBeforeItIsDiscovered(string registry, string[] zeros)
    {
        using var world = new MonitorWorld();
        var monitor = MonitorWorld.NewMonitor(world.Get<ResourceRegistry>(registry));

        monitor.ReceiveReport(1, []);

        Assert.Equal(zeros, Describe(monitor.balanceState));
        Assert.Equal(zeros.Length == 0 ? default : monitor.balanceState[0], monitor.highestDeficit);
    }

    [Fact]
    public void ATypeTheRegistryLacksSortsLastWithOneWarning()
    {
        using var world = new MonitorWorld();
        var monitor = world.monitor;

        monitor.ReceiveReport(1, [Of(world.gold, 5), Of(world.wood, 3)]);
        monitor.ReceiveReport(2, [Of(world.gold, 1)]);

        Assert.Equal(["Coins 0", "Wood 3", "Planks 0", "Stone 0", "Gold 6"], Describe(monitor.balanceState));
        Assert.Single(world.warnings, w => w.Contains("Gold is not in resource registry Registry"));
    }
}
