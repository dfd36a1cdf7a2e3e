using Platform.Core;
using Velmora.Core;

namespace Velmora.Game.Tests.Wonders;

/// <summary>Spending development points on levels, and the boosters that follow the level, tier by tier.</summary>
public sealed class WorldWonderConfigTests
{
    // Tier 1 caps the level at 10, tier 2 at 20 (ten levels per tier).
    [Theory]
    [InlineData(100, 1, 1, 250, 3, 50)]            // two levels bought, the rest kept
    [InlineData(100, 1, 1, 99, 1, 99)]             // less than a level
    [InlineData(100, 1, 9, 250, 10, 50)]           // the cap stops the level, the points are spent all the same
    [InlineData(100, 1, 10, 300, 10, 0)]           // already at the cap: every whole level cost is lost
    [InlineData(100, 1, 10, 1_000_000_000_050, 10, 50)]
    [InlineData(100, 2, 10, 250, 12, 50)]
    [InlineData(4_294_967_296, 1, 1, 4_294_967_301, 2, 5)]        // 2^32 a level: a 32-bit cut would take 0 and never stop
    [InlineData(3_000_000_000, 1, 1, 6_000_000_001, 3, 1)]        // above 2^31 - 1: a 32-bit cut would turn negative
    public void PointsAreSpentOneLevelCostAtATime(double cost, int tier, int level, double added, int levelAfter, double left)
    {
        using var wonders = new WonderWorld(cost);
        var obelisk = wonders.obelisk;
        for (int t = 1; t < tier; t++)
        {
            obelisk.SetLevel(obelisk.maxLevel);
            Assert.True(obelisk.IncreaseTier());
        }
        obelisk.SetLevel(level);

        obelisk.AddDevelopmentPoints(wonders.Points(added));

        Assert.Equal((levelAfter, left), (obelisk.level, (double)obelisk.developmentPoints));
        Assert.Same(wonders.world.Get<Velmora.Core.ResourceConfig>("Points"), obelisk.developmentPoints.type);
    }

    // A level that costs nothing would never use the points up: the spending stops and says why.
    [Fact]
    public void AZeroLevelCostStopsTheSpendingWithAWarning()
    {
        using var wonders = new WonderWorld(cost: 0);

        wonders.obelisk.AddDevelopmentPoints(wonders.Points(100));

        Assert.Equal((1, 100d), (wonders.obelisk.level, (double)wonders.obelisk.developmentPoints));
        Assert.Contains(wonders.Logged(LogLevel.Warning), m => m.Contains("Obelisk: level 1 costs 0 development points", StringComparison.Ordinal));
    }

    [Fact]
    public void PointsOfAnotherCurrencyAreRefused()
    {
        using var wonders = new WonderWorld(extra: ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""));
        var coins = wonders.world.Get<Velmora.Core.ResourceConfig>("Coins");

        wonders.obelisk.AddDevelopmentPoints(Kestrune.Common.Economy.currency.OfValue(500, coins));

        Assert.Equal((1, 0d), (wonders.obelisk.level, (double)wonders.obelisk.developmentPoints));
        Assert.Single(wonders.Logged(LogLevel.Error), m => m.Contains("no development points", StringComparison.Ordinal));
    }

    // Booster i counts the levels above its tier's start, at least 1; boosters past the tier stay off.
    [Theory]
    [InlineData(1, 1, new[] { 1, 0, 0 })]
    [InlineData(1, 7, new[] { 7, 0, 0 })]
    [InlineData(2, 10, new[] { 10, 1, 0 })]
    [InlineData(2, 13, new[] { 13, 3, 0 })]
    [InlineData(3, 25, new[] { 25, 15, 5 })]
    public void EachUnlockedBoosterFollowsTheLevelFromItsTiersStart(int tier, int level, int[] boosters)
    {
        using var wonders = new WonderWorld();
        var obelisk = wonders.obelisk;
        for (int t = 1; t < tier; t++)
        {
            obelisk.SetLevel(obelisk.maxLevel);
            obelisk.IncreaseTier();
        }

        obelisk.SetLevel(level);

        Assert.Equal(boosters, wonders.boosterLevels);
    }

    [Fact]
    public void ATierRiseBringsTheNextBoosterInAtLevelOne()
    {
        using var wonders = new WonderWorld();
        var obelisk = wonders.obelisk;
        obelisk.AddDevelopmentPoints(wonders.Points(900));
        var activated = wonders.RecordActivations();

        Assert.True(obelisk.IncreaseTier());

        Assert.Equal([10, 1, 0], wonders.boosterLevels);
        Assert.Equal(["Boost1"], activated);
        obelisk.AddDevelopmentPoints(wonders.Points(200));
        Assert.Equal([12, 2, 0], wonders.boosterLevels);
    }

    // A wonder with fewer boosters than tiers levels the ones it has.
    [Fact]
    public void AMissingBoosterIsSkipped()
    {
        using var wonders = new WonderWorld(boosters: 1);
        var obelisk = wonders.obelisk;
        obelisk.SetLevel(10);
        obelisk.IncreaseTier();

        obelisk.SetLevel(14);

        Assert.Equal([14, 0, 0], wonders.boosterLevels);
    }

    // A reload is no change: the boosters take the restored level's values without a channel or a save.
    [Fact]
    public void ARestoreSetsTheBoostersQuietly()
    {
        using var wonders = new WonderWorld();
        var activated = wonders.RecordActivations();
        var saved = new List<string>();
        for (int i = 0; i < 3; i++) wonders.Booster(i).onStateChanged += b => saved.Add(((Kestrune.Common.Economy.Booster)b).name);

        wonders.obelisk.Restore(new WorldWonderState { Level = 13, Tier = 2, DevelopmentPoints = 40 });

        Assert.Equal((13, 2, 40d), (wonders.obelisk.level, wonders.obelisk.tier.number, (double)wonders.obelisk.developmentPoints));
        Assert.Equal([13, 3, 0], wonders.boosterLevels);
        Assert.Empty(activated);
        Assert.Empty(saved);
    }

    // An edited or damaged record is held to what the wonder can be, with a warning naming the place.
    [Theory]
    [InlineData(40, 2, 0, 20, 2, 0, "restored level 40")]
    [InlineData(12, 9, 0, 12, 3, 0, "restored tier 9")]
    [InlineData(5, 1, -5, 5, 1, 0, "restored development points -5")]
    public void ARestoredRecordOutOfRangeIsHeldToItWithAWarning(int level, int tier, long points, int levelAfter, int tierAfter, double pointsAfter, string warning)
    {
        using var wonders = new WonderWorld();

        wonders.obelisk.Restore(new WorldWonderState { Level = level, Tier = tier, DevelopmentPoints = points }, "Wonders, tile 7");

        Assert.Equal((levelAfter, tierAfter, pointsAfter), (wonders.obelisk.level, wonders.obelisk.tier.number, (double)wonders.obelisk.developmentPoints));
        Assert.Single(wonders.Logged(LogLevel.Warning), m => m.StartsWith("Wonders, tile 7: " + warning, StringComparison.Ordinal));
    }

    [Fact]
    public void PersistWritesLevelTierAndWholePoints()
    {
        using var wonders = new WonderWorld(cost: 4_294_967_296);
        wonders.obelisk.AddDevelopmentPoints(wonders.Points(3 * 4_294_967_296d + 7));
        var state = new WorldWonderState();

        wonders.obelisk.Persist(state);

        Assert.Equal((4, 1, 7L), (state.Level, state.Tier, state.DevelopmentPoints));
    }

    // Gains with a fraction read as percents, whole gains as signed numbers; "max" is the top level's value.
    [Theory]
    [InlineData(1.05, 0.05, "+5%", "+150%")]
    [InlineData(1, 2, "+2", "+59")]
    public void TheDescriptionShowsTheNextGainAndTheMaximum(double baseValue, double step, string boost, string max)
    {
        var table = new[] { ("Sun.json", $$"""
            { "$type": "Velmora.Core.WorldWonderBooster", "$name": "Sun", "_identifier": "sun",
              "_localizedDescription": { "default": "", "localized": { "table": "Wonders", "entry": "Sun" } },
              "_boost": { "_maxLevel": 30, "_value": { "_baseValue": {{baseValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_scaleStep": {{step.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_scalingType": "Linear" } } }
            """) };
        using var world = new GameWorld();
        var tables = Path.Combine(world.contentDirectory, "localization", "en");
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "Wonders.json"), """{ "entries": { "Sun": "{boost} a level, {max} at most" } }""");
        world.LoadAssets(table);

        Assert.Equal($"{boost} a level, {max} at most", world.Get<WorldWonderBooster>("Sun").description);
    }
}
