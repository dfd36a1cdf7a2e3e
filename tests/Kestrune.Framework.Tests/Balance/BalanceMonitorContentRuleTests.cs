/*
 * Checks the content rule for balance monitors by validating one scene that holds a sound object
 * and three faulty ones. The validator reads the scene file from the fixture's content directory
 * without the game loading it, and its errors are matched by object path, message start and file.
 */
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Balance;

public sealed class BalanceMonitorContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AMonitorNeedsABucketAndExactlyOneRunner()
    {
        const string Monitor = """{ "$type": "Kestrune.Common.Economy.BalanceMonitor" }""";
        const string Incremental = """{ "$type": "Kestrune.Common.Economy.BalanceMonitorIncrementalRunner" }""";
        const string Invoke = """{ "$type": "Kestrune.Common.Economy.InvokeRunner" }""";
        // The constants are spliced in as whole components. "Good" must stay unreported,
        // "TwoRunners" sits below a parent to show that paths include it, and "NoBucket" has a
        // runner, so its only fault is the sample count of 0.
        _game.WriteContent("scenes/Hud.scene.json", $$"""
            { "objects": [
              { "name": "Good", "components": [ {{Monitor}}, {{Incremental}} ] },
              { "name": "NoRunner", "components": [ {{Monitor}} ] },
              { "name": "Panel", "children": [ { "name": "TwoRunners", "components": [ {{Invoke}}, {{Monitor}}, {{Incremental}} ] } ] },
              { "name": "NoBucket", "components": [ { "$type": "Kestrune.Common.Economy.BalanceMonitor", "_sampleCount": 0 }, {{Invoke}} ] } ] }
            """);

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(BalanceMonitor).Assembly]).errors;

        // Sorted before comparing, so the order in which the validator finds the errors doesn't
        // matter.
        Assert.Equal(["/NoBucket", "/NoRunner", "/Panel/TwoRunners"], errors.Select(e => e.jsonPath).Order());
        Assert.Contains(errors, e => e.jsonPath == "/NoRunner" && e.message.StartsWith("balance monitor: 0 runners", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.jsonPath == "/Panel/TwoRunners" && e.message.StartsWith("balance monitor: 2 runners", StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Equal("scenes/Hud.scene.json", e.file));
    }
}
