/*
 * Checks how a construction plan counts its instances, prices and refunds them, saves its count
 * and decides whether it can be built. Tests reach the shared plan through a property that loads
 * it on first use, while those needing more assets call Load first and fetch their own plan from
 * the world by name. The test framework creates a new instance for each case, so a level set in
 * one case does not reach the next.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Velmora.Core;

namespace Velmora.Game.Tests.Construction;

public sealed class ConstructionPlanTests : IDisposable
{
    readonly GameWorld _world = new();
    /// <summary>
    /// The tests below rely on these numbers: a minimum of 1, a maximum of 3, a flat recovery rate
    /// of 0.5 and a single stage costing 100.
    /// </summary>
    const string PlanJson = """
        { "$type": "Velmora.Core.ConstructionPlan", "$name": "Plan", "_identifier": "30000000000000000000000000000002",
          "_minInstances": 1, "_maxInstances": 3,
          "_constructionCostsRecoveryRate": { "_baseValue": 0.5, "_scaleStep": 0, "_scalingType": "Linear" },
          "_stages": [ { "cost": [ { "_baseValue": { "_value": 100 } } ] } ] }
        """;

    /// <summary>
    /// Load sets this as well, so a test that loads its own assets first can still use the shared
    /// plan without a second load.
    /// </summary>
    ConstructionPlan? _loaded;

    // The content loads once per test: the shared plan, with the test's own assets beside it.
    ConstructionPlan _plan => _loaded ??= Load();

    ConstructionPlan Load(params (string file, string json)[] more)
    {
        _world.LoadAssets([("Plan.json", PlanJson), .. more]);
        return _loaded = _world.Get<ConstructionPlan>("Plan");
    }

    /// <summary>
    /// The fields text follows a comma, so it must hold at least one property and no leading comma.
    /// The identifier built here is the key the store test expects.
    /// </summary>
    static (string, string) PlanAsset(string name, string fields) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.ConstructionPlan", "$name": "{{name}}", "_identifier": "id-{{name}}", "_maxInstances": 2, {{fields}} }
        """);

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

        // The fraction is dropped, not rounded: 99 × 0.5 × 0.5 is 24.75 and gives 24.
        var value = ConstructionPlan.GetRecoveredValue(new currency(cost, wood), rate, progress);

        Assert.Equal(expected, (double)value);
        Assert.Same(wood, value.type);
    }

    [Fact]
    public void ADemolitionGivesBackTheShareOfTheFirstStageAtTheRateOfLevelOne()
    {
        // Single also proves that one cost entry yields one refund: 100 × 0.5 × 0.3 is 15.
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

        // A level of 4 is refused without raising the event. A level of 0 is accepted and raises
        // it, although the plan already stands at 0.
        Assert.Equal(taken, _plan.SetLevel(level));

        Assert.Equal(taken ? level : 0, _plan.level);
        Assert.Equal(taken ? 1 : 0, raised);
        // Level -1 would price at 0 and is held to 1; level 3 would price at 4 and is held to 3.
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

        // The reset to 0 ensures that the 1 seen at the end comes from the saved state and not
        // from the plan's own memory.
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
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when Restore throws.
        Platform.Core.Log.messageLogged += Record;
        try
        {
            _plan.Restore(new UpgradeState { Level = saved });
        }
        finally
        {
            Platform.Core.Log.messageLogged -= Record;
        }

        // Restoring 5 passes the maximum of 3, which SetLevel would refuse, while -2 becomes 0
        // with one warning.
        Assert.Equal(restored, _plan.level);
        Assert.Equal(warned, warnings.Count == 1);
    }

    [Fact]
    public void APlanIsAvailableBelowItsMaximumAndAWonderOnlyOnceDiscovered()
    {
        // This load has to come before the first use of the shared plan, which would otherwise
        // load the content without these assets.
        Load(
            ("Masonry.json", """{ "$type": "Velmora.Core.Discovery", "$name": "Masonry", "_identifier": "d-masonry", "_boost": { "_maxLevel": 1 } }"""),
            ("Pyramid.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Pyramid", "_identifier": "b-pyramid", "type": "Wonder",
                  "_discoveryDependence": { "$asset": "Masonry" } }
                """),
            PlanAsset("PyramidPlan", """ "building": { "$asset": "Pyramid" } """));
        var wonder = _world.Get<ConstructionPlan>("PyramidPlan");

        Assert.True(_plan.IsPlanAvailable());
        _plan.SetLevel(3);
        Assert.False(_plan.IsPlanAvailable());

        // No instance stands yet, so only the missing discovery holds the wonder back; at the end
        // its maximum of 2 does so with the discovery made.
        Assert.False(wonder.IsPlanAvailable());
        Assert.True(_world.Get<Discovery>("Masonry").SetLevel(1));
        Assert.True(wonder.IsPlanAvailable());
        wonder.SetLevel(2);
        Assert.False(wonder.IsPlanAvailable());
    }

    // The even stage indices are the resource stages.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void ConsumerStagesCountTheEvenIndices(int stages, int consumerStages)
    {
        var entries = string.Join(", ", Enumerable.Repeat("""{ "cost": [ { "_baseValue": { "_value": 4 } } ] }""", stages));
        Load(PlanAsset("Staged", $$""" "_stages": [ {{entries}} ] """));
        var plan = _world.Get<ConstructionPlan>("Staged");

        Assert.Equal(consumerStages, plan.consumerStages);
        Assert.Equal(new[] { true, false, true, false, true }[..stages], Enumerable.Range(0, stages).Select(plan.IsResourceConsumerStage));
        // The index just past the end is false even when it is even: with 2 stages, index 2 is no
        // resource stage.
        Assert.False(plan.IsResourceConsumerStage(stages));
    }

    [Fact]
    public void TheFirstInstanceDiscountMakesEveryStageAmountOneUntilAnInstanceExisted()
    {
        Load(("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood", "_identifier": "r-wood" }"""),
            ("Stone.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Stone", "_identifier": "r-stone" }"""),
            PlanAsset("Discounted", """
            "_firstInstanceDiscount": true,
            "_stages": [ { "cost": [ { "_baseValue": { "_value": 40, "_type": { "$asset": "Wood" } } },
                                     { "_baseValue": { "_value": 25, "_type": { "$asset": "Stone" } } } ] } ]
            """));
        var plan = _world.Get<ConstructionPlan>("Discounted");
        var wood = _world.Get<ResourceConfig>("Wood");

        // The arguments are the level and the stage index. The plan's own level stays 0
        // throughout, so it is the level passed in that ends the discount.
        var first = plan.GetConstructionCostAtLevel(0, 0);
        var second = plan.GetConstructionCostAtLevel(1, 0);

        Assert.Equal([1.0, 1.0], first.Select(c => (double)c));
        Assert.Same(wood, first[0].type);
        Assert.Equal([40.0, 25.0], second.Select(c => (double)c));
    }

    // New elements go under the identifier; a store that already keys the plan by its building's display name keeps
    // that key.
    [Theory]
    [InlineData(false, "id-SmithyPlan")]
    [InlineData(true, "Smithy Hall")]
    public void ThePlansStoreKeysByIdentifierUnlessItHoldsTheDisplayName(bool olderSave, string key)
    {
        Load(("Smithy.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Smithy", "_identifier": "b-smithy", "_buildingName": { "default": "Smithy Hall" } }
            """),
            PlanAsset("SmithyPlan", """ "building": { "$asset": "Smithy" } """));
        var plan = _world.Get<ConstructionPlan>("SmithyPlan");
        var store = _world.Create<ConstructionPlanStateCollection>("Plans");
        // Asking for a key creates its element, which makes the store look like one saved under
        // the display name.
        if (olderSave) store.GetState("Smithy Hall").Level = 1;

        plan.SetLevel(2);
        plan.Persist(store.GetState(plan));

        // A lookup under a key the plan did not use would add an empty element, so the level and
        // the count together show that the plan wrote to this key and no other.
        Assert.Equal(2, store.GetState(key).Level);
        Assert.Equal(1, store.Count);
    }
}
