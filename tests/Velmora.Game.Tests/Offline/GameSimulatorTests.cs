using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Game.Tests.Offline;

public sealed class GameSimulatorTests : IDisposable
{
    readonly OfflineWorld _world = new();

    public void Dispose() => _world.Dispose();

    void Simulate(int seconds)
    {
        _world.simulator.Simulate(TimeSpan.FromSeconds(seconds));
        _world.RunUntilIdle();
    }

    [Theory]
    [InlineData(200, 4f, 1f)]           // a = 4 s: played whole, no residue
    [InlineData(3600, 5f, 14.4f)]       // a = 72 s at an hour's cap: 5 s played (250 s of economy) count 14.4 times
    [InlineData(7200, 5f, 14.4f)]       // two hours away earn the capped hour
    public void AnAbsenceIsPlayedFastThenScaledToTheCappedSpanAndTheBankGrowsByTheTotals(int secondsAway, float played, float multiplier)
    {
        _ = new Trickle(_world.bank, _world.Type("Wood"), 1);

        Simulate(secondsAway);

        var result = _world.simulator.latestResult!;
        Assert.Equal(multiplier, result.multiplier);
        Assert.Equal(TimeSpan.FromSeconds(secondsAway), result.awayTime);
        Assert.Equal(TimeSpan.FromSeconds(Math.Min(secondsAway, 3600)), result.simulatedTime);
        var total = Assert.Single(result.totalBalance!);
        var residue = Assert.Single(result.residue!);
        double recorded = total - residue;
        Assert.InRange(recorded, played * 50 - 2, played * 50 + 2);
        Assert.Equal(Math.Truncate(recorded * (multiplier - 1f)), (double)residue);
        Assert.Equal((double)total, _world.Balance("Wood"));
        // Raised to 50 for the played seconds of frame time, then back to 1.
        var (fast, from) = _world.scales[0];
        var (normal, to) = _world.scales[1];
        Assert.Equal((50f, 1f), (fast, normal));
        Assert.InRange(to - from, played - 0.01f, played + 0.11f);
        Assert.Equal(1, _world.reports);
    }

    // the resource, what the courier moves per second, its load, what it holds when the recording starts
    [Theory]
    [InlineData("Wood", 0.5, 10, 0.0)]      // the recording ends halfway through a load
    [InlineData("Wood", 0.5, 10, 5.0)]      // it starts halfway through one and ends as a load arrives
    [InlineData("Wood", 0.5, 10, 9.0)]
    [InlineData("Coal", -0.5, 10, 3.0)]     // fetched from the bank a load at a time, used up steadily
    public void TheResidueScalesTheFlowBehindTheLoadsNotTheLoadsThatHappenedToArrive(string resource, double perSecond, double load, double heldAtStart)
    {
        var type = _world.Type(resource);
        _world.bank.Add(new Kestrune.Common.Economy.currency(5000, type));
        var courier = new Courier(_world.bank, type, perSecond, load, heldAtStart);
        _world.simulator.countHeldGoods = () => new Dictionary<Kestrune.Common.Economy.CurrencyType, double> { [type] = courier.held };

        Simulate(3600);

        var result = _world.simulator.latestResult!;
        double total = Assert.Single(result.totalBalance!);
        double recorded = total - (double)Assert.Single(result.residue!);
        double hour = perSecond * 3600;
        // The bank saw whole loads only: scaled alone, the part of a load more or less than the flow would be far off.
        Assert.Equal(0, recorded % load);
        Assert.True(Math.Abs(recorded * result.multiplier - hour) > 50, $"arrivals alone {recorded * result.multiplier}, an hour {hour}");
        Assert.InRange(total, hour - 20, hour + 20);
    }

    [Theory]
    [InlineData(9, true, false, false, 0)]     // too short: nothing played
    [InlineData(60, true, false, true, 0)]     // the report wants strictly more than a minute
    [InlineData(61, true, false, true, 1)]
    [InlineData(61, false, false, false, 0)]   // nothing recorded: no result to pay or report
    [InlineData(61, true, true, true, 0)]      // paused for an advert: paid, not reported
    public void TheReportIsOfferedOnlyForALongEnoughAbsenceWithABalanceOutsideAnAdvert(
        int secondsAway, bool earning, bool pausedForAd, bool resultRaised, int reports)
    {
        int results = 0;
        _world.simulator.events.OnSimulationResult.AddListener(_ => results++);
        if (earning) _ = new Trickle(_world.bank, _world.Type("Wood"), 1);
        _world.manager.isRewardedAdShown = () => pausedForAd;
        Application.Pause(true);
        Application.Pause(false);

        Simulate(secondsAway);

        Assert.Equal(resultRaised ? 1 : 0, results);
        Assert.Equal(reports, _world.reports);
        Assert.Equal(1, _world.ends);
        Assert.Equal(secondsAway >= 10 ? 1 : 0, _world.starts);
        if (secondsAway < 10)
        {
            Assert.Empty(_world.scales);
            Assert.Contains("Not doing simulation, absence time too short: 00:00:09", _world.Messages(LogLevel.Info));
        }
    }

    [Theory]
    [InlineData(300, true)]     // about 250 played, 3350 left to take from about 50: the balance is all it takes
    [InlineData(5000, false)]
    public void ANegativeResidueTakesAtMostTheBalance(double coalAtStart, bool aboveTheBalance)
    {
        _world.bank.Add(new Kestrune.Common.Economy.currency(coalAtStart, _world.Type("Coal")));
        _ = new Trickle(_world.bank, _world.Type("Coal"), -1);

        Simulate(3600);

        var result = _world.simulator.latestResult!;
        var residue = Assert.Single(result.residue!);
        Assert.InRange((double)residue, -3350 - 27, -3350 + 27);
        Assert.Equal(aboveTheBalance ? 0 : coalAtStart + (double)result.totalBalance![0], _world.Balance("Coal"));
        Assert.Contains(_world.Messages(LogLevel.Info), m => m.StartsWith("Added simulation residue: Coal: -", StringComparison.Ordinal));
    }

    [Fact]
    public void AResourceWhoseNetIsZeroGivesNoEntryAndAResultWithoutEntriesIsNotRaised()
    {
        int results = 0;
        _world.simulator.events.OnSimulationResult.AddListener(_ => results++);
        var wood = new Kestrune.Common.Economy.currency(5, _world.Type("Wood"));
        _world.simulator.events.OnSimulationStart.AddListener(() =>
        {
            _world.bank.Add(wood);
            _world.bank.Spend(wood);
        });

        Simulate(600);

        Assert.False(_world.simulator.latestResult!.containsBalance);
        Assert.Equal(0, results);
        Assert.Equal(1, _world.ends);
    }

    [Fact]
    public void ASecondSimulationIsRefusedWhileOneRuns()
    {
        _world.simulator.Simulate(TimeSpan.FromSeconds(600));
        _world.RunFrames(3);
        _world.simulator.Simulate(TimeSpan.FromSeconds(900));
        _world.simulator.FastForward(30);
        _world.RunUntilIdle();

        Assert.Equal(2, _world.Messages(LogLevel.Warning).Count(m => m == "Can't start simulation while another is running"));
        Assert.Equal((1, 1), (_world.starts, _world.ends));
        Assert.Equal(TimeSpan.FromSeconds(600), _world.simulator.latestResult!.awayTime);
    }

    [Fact]
    public void ATooShortAbsenceKeepsTheEarlierResultAndANeverSavedGameGivesNoMultiplier()
    {
        Simulate(0);     // no saved timestamp: a = 0, so the multiplier is not a number
        Assert.True(float.IsNaN(_world.simulator.latestResult!.multiplier));

        _ = new Trickle(_world.bank, _world.Type("Wood"), 1);
        Simulate(200);
        var earlier = _world.simulator.latestResult;
        Simulate(9);

        Assert.Same(earlier, _world.simulator.latestResult);
        Assert.Equal(TimeSpan.FromSeconds(200), earlier!.awayTime);
    }

    [Fact]
    public void SimulateWithoutASpanMeasuresTheAbsenceSinceTheLastSave()
    {
        _world.state.timestamp = _world.game.clock.now.Ticks;
        _world.game.clock.Advance(TimeSpan.FromMinutes(30));

        _world.simulator.Simulate();
        _world.RunUntilIdle();

        Assert.Equal(TimeSpan.FromMinutes(30), _world.simulator.latestResult!.awayTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASimulationCutShortSetsTheScaleBackAndPaysNothingOfIt(bool destroy)
    {
        _ = new Trickle(_world.bank, _world.Type("Wood"), 1);
        int results = 0;
        _world.simulator.events.OnSimulationResult.AddListener(_ => results++);
        _world.simulator.Simulate(TimeSpan.FromSeconds(3600));
        _world.RunFrames(10);
        Assert.Equal(50f, Engine.timeScale);

        if (destroy) PlatformObject.DestroyImmediate(_world.simulator);
        else _world.simulator.enabled = false;
        double played = _world.Balance("Wood");
        _world.RunFrames(60);

        Assert.Equal(1f, Engine.timeScale);
        Assert.False(_world.simulator.isSimulationActive);
        Assert.Equal(0, results);
        Assert.Null(_world.simulator.latestResult);
        // The economy goes on at its own pace: a second of frames is a second of economy.
        Assert.InRange(_world.Balance("Wood") - played, 5, 7);
    }
}
