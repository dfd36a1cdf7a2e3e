using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>The offline accuracy measurement: its comparison rule, and its short form on the shipped game.</summary>
public sealed class OfflineAccuracySmokeTests
{
    // estimate, replay, the largest replayed change, error, counted
    [Theory]
    [InlineData(110, 100, 100, 0.10, true)]
    [InlineData(90, 100, 100, 0.10, true)]
    [InlineData(5, 1, 1000, 4.0, false)]       // a change under 1% of the largest is shown, not counted
    [InlineData(0, 0, 100, 0.0, false)]
    [InlineData(-80, -100, 100, 0.20, true)]   // a spending compares by size
    public void EachResourceIsComparedByItsRelativeErrorAndCountedOnlyWhenItsChangeMatters(
        double estimate, double replay, double largest, double error, bool counted)
    {
        var rows = OfflineAccuracy.Compare(0,
            new Dictionary<string, double> { ["Wood"] = estimate },
            new Dictionary<string, double> { ["Wood"] = replay, ["Coins"] = largest }).ToList();

        var wood = Assert.Single(rows, r => r.resource == "Wood");
        Assert.Equal(error, wood.error, 6);
        Assert.Equal(counted, wood.counted);
    }

    [Fact]
    public void TheShortFormEstimatesATenMinuteAbsenceWithinTheTargetOfItsReplay()
    {
        var summary = OfflineAccuracy.Measure(TextWriter.Null, phases: 1, warmUpSeconds: 60, phaseStepSeconds: 0, absence: TimeSpan.FromMinutes(10));

        var coins = Assert.Single(summary.rows, r => r.resource == "Coins");
        Assert.True(coins.replay > 0 && coins.estimate > 0, $"coins: estimate {coins.estimate}, replay {coins.replay}");
        Assert.All(summary.rows.Where(r => r.counted), r => Assert.True(r.error <= 0.10, $"{r.resource}: {r.error:P1}"));
        Assert.InRange(summary.meanError, 0, summary.maxError);
    }
}
