/*
 * Checks how amounts added to and spent from a bank become a per-type moving average. The bank
 * raises its two channels, the monitor collects the amounts from them, and each update by its
 * runner closes a bucket and moves the average. Most tests use a runner that only stores the
 * update action, so they decide when a bucket closes; the last one runs frames with the real
 * runners to compare their clocks.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Banking;
using Kestrune.Framework.Tests.Events;
using Kestrune.Framework.Tests.IncrementalEngine;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Balance;

/// <summary>The balance monitor over a bank's added and spent channels, updated by a test's hand or by a real runner.</summary>
public sealed class BalanceMonitorTests : EngineTestBase
{
    readonly TestResource _gold = new() { name = "Gold" };
    readonly TestResource _wood = new() { name = "Wood" };
    readonly CurrencyEvent _added;
    readonly CurrencyEvent _spent;
    readonly Bank _bank;

    public BalanceMonitorTests()
    {
        _added = Build.Asset<CurrencyEvent>("Added");
        _spent = Build.Asset<CurrencyEvent>("Spent");
        // Both deposits start at 1000 so that the tests can spend without first earning. The bank
        // and the monitors are given the same two channel assets, which is their only connection
        // here.
        _bank = Build.Asset<Bank>("Bank",
            ("_initialDeposit", new currency[] { new(1000, _gold), new(1000, _wood) }),
            ("_onCurrencyAdded", _added), ("_onCurrencySpent", _spent));
    }

    /// <summary>Holds the monitor's update for the test to call.</summary>
    public sealed class ManualRunner : Component, BalanceMonitor.IRunner
    {
        /// <summary>
        /// Null until the monitor calls Run, which happens when its object is activated.
        /// </summary>
        public Action? update;

        public void Run(Action action, float updateInterval) => update = action;
    }

    BalanceMonitor Monitor(params Type[] runners)
    {
        var holder = new SceneObject("Monitor");
        // Kept inactive while the runners are added and the channels filled in, so the monitor
        // first wakes with everything it looks for in place. Activating earlier would let it start
        // without its channels.
        holder.SetActive(false);
        foreach (var runner in runners) holder.AddComponent(runner);
        var monitor = holder.AddComponent<BalanceMonitor>();
        Build.Fill(monitor, ("_onCurrencyAdded", _added), ("_onCurrencySpent", _spent));
        holder.SetActive(true);
        return monitor;
    }

    [Fact]
    public void ASteadyIncomeHoldsItsRateAndAChangeMovesTheAverageOnlyByWholeUnits()
    {
        var monitor = Monitor(typeof(ManualRunner));
        var update = monitor.GetComponent<ManualRunner>()!.update!;
        // A second here is one amount followed by one update call; no game time passes. The
        // average lives in the monitor, so each call of Run carries on from where the last one
        // ended.
        List<double> Run(int perSecond, int seconds)
        {
            var averages = new List<double>();
            for (int i = 0; i < seconds; i++)
            {
                _bank.Add(new currency(perSecond, _gold));
                update();
                averages.Add(monitor.GetBalance(_gold));
            }
            return averages;
        }

        // The first update takes the amount 11 as the average itself instead of climbing from 0,
        // so every later step finds no gap to close.
        Assert.Equal(Enumerable.Repeat(11.0, 12), Run(11, 12));
        // trunc(4 × 2/11) = 0: the average never moves.
        Assert.Equal(Enumerable.Repeat(11.0, 5), Run(15, 5));
        // trunc(9 × 2/11) = 1 a step, until the gap is below 5.5.
        Assert.Equal([12.0, 13.0, 14.0, 15.0, 15.0], Run(20, 5));
    }

    [Fact]
    public void SpentAmountsNetOutAndATypeAveragesFromTheUpdateAfterItsFirstAmount()
    {
        var monitor = Monitor(typeof(ManualRunner));
        var update = monitor.GetComponent<ManualRunner>()!.update!;

        _bank.Add(new currency(30, _gold));
        Assert.True(_bank.Spend(new currency(12, _gold)));
        update();
        // The bucket holds 30 - 12 = 18, and as the first amount of its type it becomes the
        // average directly.
        Assert.Equal(18.0, (double)monitor.GetBalance(_gold));

        Assert.True(_bank.Spend(new currency(7, _wood)));
        var before = monitor.GetBalance(_wood);
        // The spent wood is still in the open bucket, so the balance reads 0 until the next
        // update, yet it already carries the type that was asked for.
        Assert.Equal(0.0, (double)before);
        Assert.Same(_wood, before.type);

        update();
        Assert.Equal(-7.0, (double)monitor.GetBalance(_wood));
        Assert.Same(_wood, monitor.GetBalance(_wood).type);
        Assert.Equal(-3.0, (double)monitor.CalculateAverage(_wood)); // -7 over the two filled buckets, cut toward zero
    }

    [Fact]
    public void WithoutARunnerTheMonitorSaysSoAndNeverUpdates()
    {
        var monitor = Monitor();
        _bank.Add(new currency(50, _gold));
        // Gives a monitor without a runner 30 frames in which to update, so the 0 below isn't just
        // a matter of not waiting.
        game.RunFrames(30);

        Assert.Contains(game.Logged(LogLevel.Error), e => e.message == "No runner immplementation found for balance monitoring");
        Assert.Equal(0.0, (double)monitor.GetBalance(_gold));
    }

    // 100 gold in the first bucket, nothing after: each update is read off the average (100, then 82, then 68).
    [Theory]
    [InlineData(typeof(BalanceMonitorIncrementalRunner), 1f, 100.0)]
    [InlineData(typeof(BalanceMonitorIncrementalRunner), 2f, 82.0)]
    [InlineData(typeof(BalanceMonitorIncrementalRunner), 3f, 68.0)]
    [InlineData(typeof(InvokeRunner), 1f, 100.0)]
    [InlineData(typeof(InvokeRunner), 3f, 100.0)]   // game time, not the idle clock's
    public void TheIncrementalRunnerFollowsTheEnginesTimeScaleAndTheInvokeRunnerDoesNot(Type runner, float engineScale, double expected)
    {
        var monitor = Monitor(runner);
        _bank.Add(new currency(100, _gold));
        // In 1.2 s of frames the incremental runner updates once at scale 1, twice at 2 (2.4 s)
        // and three times at 3 (3.6 s). The empty buckets pull the average down by trunc(100 ×
        // 2/11) = 18 to 82, then by trunc(82 × 2/11) = 14 to 68. The invoke runner updates once
        // whatever this scale is.
        Engine.timeScale = engineScale;

        game.RunFrames(12); // 1.2 s of frames

        Assert.Equal(expected, (double)monitor.GetBalance(_gold));
    }
}
