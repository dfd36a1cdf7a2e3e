using Kestrune.Common.Economy;
using Velmora.Core;
using static Velmora.Game.Tests.Economy.MonitorWorld;

namespace Velmora.Game.Tests.Economy;

/// <summary>
/// A provider's demand and supply are kept as one report the monitor makes, and a report that reads as the last
/// one (or the one before) takes that array again: the totals must follow every report exactly as if each were new,
/// and an array a provider handed over is never written.
/// </summary>
public sealed class JoinedReportTests
{
    /// <summary>Hands its demand as a new array each time, as a production building does.</summary>
    sealed class Building(int id) : IBalanceProvider
    {
        public currency supply;
        public currency[] demand = [];

        public int id { get; } = id;

        public bool isActive => true;

        public currency GetSupplyRate() => supply;

        public IEnumerable<currency> GetDemandRate() => demand.ToArray();
    }

    [Theory]
    // Each report: the wood the building uses and the planks it makes, per minute.
    [InlineData("the same report again", "12 30", "12 30", "12 30")]
    [InlineData("two supplies by turns", "12 30", "12 40", "12 30", "12 40", "12 30")]
    [InlineData("the demand changing under one supply", "12 30", "20 30", "12 30", "0 30")]
    [InlineData("a supply falling to none and back", "12 30", "12 0", "12 30", "12 50")]
    public void TheTotalsFollowEveryReport(string why, params string[] reports)
    {
        using var world = new MonitorWorld();
        var monitor = world.monitor;
        var sawmill = new Building(7);
        // A neighbour whose report stays, so the totals are sums and not just the last report.
        monitor.OnBalanceChanged(new FakeProvider(2) { demand = [Of(world.planks, -5)], supply = Of(world.wood, 8) });

        foreach (var report in reports)
        {
            var parts = report.Split(' ').Select(double.Parse).ToArray();
            sawmill.demand = parts[0] == 0 ? [] : [Of(world.wood, -parts[0])];
            sawmill.supply = Of(world.planks, parts[1]);
            monitor.OnBalanceChanged(sawmill);

            Assert.True(8 - parts[0] == (double)monitor.GetBalance(world.wood), $"{why}, {report}: wood");
            Assert.True(parts[1] - 5 == (double)monitor.GetBalance(world.planks), $"{why}, {report}: planks");
            Assert.True(parts[1] == (double)monitor.GetSupply(world.planks), $"{why}, {report}: planks supply");
            Assert.True(parts[1] == (double)monitor.GetSupply(world.planks, 7), $"{why}, {report}: the sawmill's supply");
        }
    }

    [Fact]
    public void AReportHandedOverInBetweenIsNeverWritten()
    {
        using var world = new MonitorWorld();
        var monitor = world.monitor;
        var sawmill = new Building(7) { demand = [Of(world.wood, -12)], supply = Of(world.planks, 30) };
        monitor.OnBalanceChanged(sawmill);
        currency[] handed = [Of(world.wood, -1), Of(world.planks, 2)];
        monitor.ReceiveReport(7, handed);

        foreach (double supply in new[] { 40d, 50d, 60d, 70d })
        {
            sawmill.supply = Of(world.planks, supply);
            monitor.OnBalanceChanged(sawmill);
            Assert.Equal(supply, (double)monitor.GetBalance(world.planks));
        }

        Assert.Equal(["Wood -1", "Planks 2"], Describe(handed));
        Assert.Equal(-12.0, (double)monitor.GetBalance(world.wood));
    }
}
