/*
 * Exercises the level and tier rules of a building config: caps, change events, restoring saved
 * state and the per-tier multiplier. Load builds a fresh hut for each test, and SavedTier stands
 * for the saved state that Persist writes and Restore reads. Play moves through SetLevel and
 * IncreaseTier, which can refuse and which raise events; Restore sets level and tier directly, so
 * the multiplier tests use it to jump to a tier in either direction.
 */
using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Core;
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class TieredConfigTests : IDisposable
{
    readonly GameWorld _game = new();
    readonly List<string> _calls = [];

    public void Dispose() => _game.Dispose();

    /// <summary>A building config of 25 levels over the default five tiers, with more fields when given.</summary>
    BuildingConfig Load(string fields = "")
    {
        // The extra fields are spliced in straight after the 25, so a caller's text has to begin
        // with a comma to keep the JSON valid.
        _game.LoadAssets(("Hut.json", $$"""
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Hut", "_identifier": "66666666666666666666666666666666",
              "_maxLevel": 25 {{fields}} }
            """));
        return _game.Get<BuildingConfig>("Hut");
    }

    sealed class SavedTier : ITieredState
    {
        public int Level { get; set; }
        public int Tier { get; set; }
        public bool isEmpty => Level == 0;
    }

    [Fact]
    public void EachTierLiftsTheLevelCapByFiveLevelsUpToTheHighestTier()
    {
        var hut = Load();

        Assert.True(hut.SetLevel(5));
        Assert.True(hut.isAtTierLevelCap);
        Assert.False(hut.SetLevel(6));
        Assert.True(hut.IncreaseTier());
        Assert.False(hut.IncreaseTier()); // level 5 is not tier 2's cap of 10
        Assert.True(hut.SetLevel(6));

        // Tier 2 is filled to level 10 and raised, then tier 3 to 15 and tier 4 to 20, which ends
        // at tier 5.
        for (int tier = 2; tier < 5; tier++)
        {
            Assert.True(hut.SetLevel(tier * 5));
            Assert.True(hut.IncreaseTier());
        }
        Assert.True(hut.SetLevel(25));

        // At the very top nextLevel stays at 25 instead of running past maxLevel, and level 25 no
        // longer counts as a tier cap because no tier is left to open.
        Assert.Equal((5, 25, 25), (hut.tier.number, hut.maxLevel, hut.nextLevel));
        Assert.False(hut.isAtTierLevelCap);
        Assert.False(hut.CanIncreaseTier());
        Assert.Equal(1f, hut.nextTierProgress);
    }

    [Fact]
    public void ALevelOrTierChangeIsPersistedBeforeTheBuildingsOwnHandlerRuns()
    {
        var hut = Load();
        var saved = new SavedTier();
        IPersistable<ITieredState> persistable = hut;
        // The log line is built from the saved state, so it shows that the new level or tier had
        // already been written when the building's own handler ran.
        persistable.onStateChanged += _ =>
        {
            hut.Persist(saved);
            _calls.Add($"persist {saved.Level}/{saved.Tier}");
        };
        hut.onLevelChanged += _ => _calls.Add($"building level {hut.level}");
        hut.onTierIncreased += _ => _calls.Add($"building tier {hut.tier.number}");

        hut.SetLevel(5);
        hut.IncreaseTier();

        Assert.Equal(["persist 5/1", "building level 5", "persist 5/2", "building tier 2"], _calls);
    }

    /// <summary>
    /// Tier 0 becomes 1 with one warning, and cutting level 12 to 5 adds the second. Tier 3 has a
    /// cap of 15, so nothing changes. Tier 9 becomes 5 with one warning, and level 12 fits.
    /// </summary>
    [Theory]
    // Level 12 needs tier 3 or more: at tier 1 it is held to that tier's cap of 5, with a warning of its own.
    [InlineData(0, 1, 5, 2)]
    [InlineData(3, 3, 12, 0)]
    [InlineData(9, 5, 12, 1)]
    public void ARestoredTierIsKeptWithinRangeAndAnOutOfRangeOneIsReported(int savedTier, int expected, int expectedLevel, int warned)
    {
        var hut = Load();
        var warnings = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level == LogLevel.Warning) warnings.Add(entry.message);
        }
        hut.onLevelChanged += _ => _calls.Add("level changed");
        // The log event is static, so the handler has to come off in the finally block or it would
        // go on collecting after a failed restore.
        Log.messageLogged += OnLogged;
        try
        {
            hut.Restore(new SavedTier { Level = 12, Tier = savedTier });
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Equal((expectedLevel, expected), (hut.level, hut.tier.number));
        Assert.Equal(warned, warnings.Count);
        Assert.Empty(_calls); // a restore is not a change
    }

    /// <summary>
    /// Floats lie 2 apart near 67^4, so 20151121 becomes 20151120; near 67^5 they lie 128 apart,
    /// which gives 1350125056.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 2)]
    [InlineData(7, 1, 1, 7)] // tier 1 is 1 whatever the multiplier
    [InlineData(2, 5, 16, 32)]
    [InlineData(67, 5, 20151120, 1350125056)] // 67^4 = 20151121 and 67^5 = 1350125107 do not fit a float's 24 bits
    public void TheTierMultiplierIsTheMultiplierToTheTierBelowInSinglePrecision(int multiplier, int tier, int expected, int expectedNext)
    {
        var hut = Load($$""", "_perTierMultiplier": { "_baseValue": {{multiplier}} }""");

        hut.Restore(new SavedTier { Level = 1, Tier = tier });

        // The next multiplier is still worked out at the highest tier: tier 5 with multiplier 2
        // gives 32.
        Assert.Equal((expected, expectedNext), (hut.tierMultiplier, hut.nextTierMultiplier));
    }

    /// <summary>
    /// The sequences climb, fall and repeat a tier, so a power kept from an earlier tier would show
    /// up as a wrong value.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 3, 5, 3, 2, 5, 1 })]
    [InlineData(3, new[] { 5, 4, 4, 1, 2 })]
    [InlineData(67, new[] { 4, 5, 4, 1 })] // past a float's 24 bits, where the power rounds
    public void TheTierMultiplierFollowsEveryTierAsTheFormulaGivesIt(int multiplier, int[] tiers)
    {
        var hut = Load($$""", "_perTierMultiplier": { "_baseValue": {{multiplier}} }""");

        foreach (int tier in tiers)
        {
            hut.Restore(new SavedTier { Level = 1, Tier = tier });

            // Read twice: the kept power must be the one the formula gives for this tier, not the last one's.
            Assert.Equal(((int)MathF.Pow(multiplier, tier - 1), (int)MathF.Pow(multiplier, tier)), (hut.tierMultiplier, hut.nextTierMultiplier));
            Assert.Equal((int)MathF.Pow(multiplier, tier - 1), hut.tierMultiplier);
        }
    }
}
