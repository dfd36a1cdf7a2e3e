using Kestrune.Common;
using Kestrune.Common.Economy;
using Velmora.Core;

namespace Velmora.Game.Tests.Construction;

public sealed class ConstructionPlanTests : IDisposable
{
    readonly GameWorld _world = new();
    readonly ConstructionPlan _plan;

    public ConstructionPlanTests()
    {
        try
        {
            _world.LoadAssets(("Plan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "Plan", "_identifier": "30000000000000000000000000000002",
                  "_minInstances": 1, "_maxInstances": 3,
                  "_constructionCostsRecoveryRate": { "_baseValue": 0.5, "_scaleStep": 0, "_scalingType": "Linear" },
                  "_stages": [ { "cost": [ { "_baseValue": { "_value": 100 } } ] } ] }
                """));
        }
        catch
        {
            _world.Dispose();
            throw;
        }
        _plan = _world.Get<ConstructionPlan>("Plan");
    }

    public void Dispose() => _world.Dispose();

    // Half of the first stage's cost, times the progress; progress wins only when strictly greater, so a finished
    // building gives back at least 1 of each amount.
    [Theory]
    [InlineData(100, 0.5, 1.0, 50)]
    [InlineData(100, 0.5, 0.3, 15)]
    [InlineData(1, 0.5, 1.0, 1)]
    [InlineData(1, 0.5, 0.99, 0)]
    [InlineData(99, 0.5, 0.5, 24)]
    public void TheRecoveredValueTruncatesAtEachStep(double cost, double rate, double progress, double expected)
    {
        var wood = _world.Create<ResourceConfig>("Wood");

        var value = ConstructionPlan.GetRecoveredValue(new currency(cost, wood), rate, progress);

        Assert.Equal(expected, (double)value);
        Assert.Same(wood, value.type);
    }

    [Fact]
    public void ADemolitionGivesBackTheShareOfTheFirstStageAtTheRateOfLevelOne()
    {
        var recovered = Assert.Single(_plan.GetRecoveredCosts(0.3f));

        Assert.Equal(15, (double)recovered);
        Assert.Equal(0.5, _plan.constructionCostsRecoveryRate);
    }

    // Instances never go above the maximum; the minimum ones can't be demolished; the next one is priced at
    // level + 1 within 1..max.
    [Theory]
    [InlineData(-1, true, 1, false)]
    [InlineData(0, true, 1, false)]
    [InlineData(1, true, 2, false)]
    [InlineData(2, true, 3, true)]
    [InlineData(3, true, 3, true)]
    [InlineData(4, false, 1, false)]
    public void TheLevelCountsInstancesUpToTheMaximum(int level, bool taken, int pricingLevel, bool demolishable)
    {
        int raised = 0;
        _plan.onStateChanged += _ => raised++;

        Assert.Equal(taken, _plan.SetLevel(level));

        Assert.Equal(taken ? level : 0, _plan.level);
        Assert.Equal(taken ? 1 : 0, raised);
        Assert.Equal(pricingLevel, _plan.pricingLevel);
        Assert.Equal(demolishable, _plan.demolishable);
    }

    [Fact]
    public void ADemolishedBuildingLowersTheCountAndTheCountIsSaved()
    {
        _plan.SetLevel(2);
        _plan.OnBuildingDemolished();
        var saved = new UpgradeState();
        _plan.Persist(saved);

        _plan.Reset();
        Assert.Equal(0, _plan.level);
        _plan.Restore(saved);

        Assert.Equal((1, 1), (saved.Level, _plan.level));
    }

    // The count is of buildings standing on the map: a maximum lowered by content later must not erase them.
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(-2, 0, true)]
    public void ASavedCountKeepsEveryStandingBuildingAndOnlyANegativeOneIsHeld(int saved, int restored, bool warned)
    {
        var warnings = new List<string>();
        void Record(Platform.Core.LogEntry entry)
        {
            if (entry.level == Platform.Core.LogLevel.Warning) warnings.Add(entry.message);
        }
        Platform.Core.Log.messageLogged += Record;
        try
        {
            _plan.Restore(new UpgradeState { Level = saved });
        }
        finally
        {
            Platform.Core.Log.messageLogged -= Record;
        }

        Assert.Equal(restored, _plan.level);
        Assert.Equal(warned, warnings.Count == 1);
    }
}
