/*
 * Checks which timed booster assets the content validator refuses, and at which JSON path. The
 * test splices the fields under test into a minimal asset, validates the content directory without
 * loading it, and compares the errors found. A null path stands for valid content, and an empty
 * one for an error on the asset as a whole.
 */
using Kestrune.Common;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Boosters;

public sealed class TimedBoosterContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("\"_boostTime\": { \"_baseValue\": 60 }, \"_boost\": { \"_maxLevel\": 1 }", null)]
    [InlineData("\"_boostTime\": { \"_baseValue\": 60 }", "/_boost/_maxLevel")]
    [InlineData("\"_boostTime\": { \"_baseValue\": 60 }, \"_boost\": { \"_maxLevel\": 0 }", "/_boost/_maxLevel")]
    // Under half a minute, rounded to minutes, is no time at all.
    [InlineData("\"_boostTime\": { \"_baseValue\": 20 }, \"_roundToMinutes\": true, \"_boost\": { \"_maxLevel\": 3 }", "/_boostTime")]
    [InlineData("\"_boostTime\": null, \"_boost\": { \"_maxLevel\": 3 }", "")]
    public void ATimedBoosterNeedsALevelAndAPeriodThatLasts(string fields, string? path)
    {
        _game.WriteContent("assets/Timed.json",
            $$"""{ "$type": "Kestrune.Common.Economy.TimedBooster", "$name": "Timed", "_identifier": "aaaabbbbccccddddeeeeffff00001111", {{fields}} }""");

        // The assembly is the one searched for the type named in the asset.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(Util).Assembly]);

        var found = errors.errors.Select(e => (e.file, e.jsonPath)).ToList();
        // The full list is compared, so a second error for the same asset fails the case too.
        Assert.Equal(path is null ? [] : [("assets/Timed.json", path)], found);
        Assert.All(errors.errors, e => Assert.Contains("Timed", e.message, StringComparison.Ordinal));
    }
}
