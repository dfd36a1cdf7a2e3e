/*
 * Writes a small content directory with one well-formed discovery and one that breaks two rules,
 * then checks that ContentValidator reports the broken one by file and JSON path.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Discoveries;

public sealed class DiscoveryContentRuleTests
{
    [Fact]
    public void EveryDiscoveryNeedsALevelCostAndRealParents()
    {
        using var world = new GameWorld();
        var assets = Path.Combine(world.contentDirectory, "assets");
        Directory.CreateDirectory(assets);
        File.WriteAllText(Path.Combine(assets, "Coins.json"), """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }""");
        File.WriteAllText(Path.Combine(assets, "Priced.json"), """
            { "$type": "Velmora.Core.Discovery", "$name": "Priced",
              "_boost": { "_maxLevel": 1, "_upgradeCost": [ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 100 } } ] } }
            """);
        // Free leaves out _upgradeCost and names itself as its second parent; Priced, at index 0,
        // is a valid parent and must not be reported.
        File.WriteAllText(Path.Combine(assets, "Free.json"), """
            { "$type": "Velmora.Core.Discovery", "$name": "Free", "_parentDiscoveries": [ { "$asset": "Priced" }, { "$asset": "Free" } ],
              "_boost": { "_maxLevel": 1 } }
            """);

        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(Discovery).Assembly, typeof(Kestrune.Common.Util).Assembly]);

        // The prefix keeps errors from other rules out of the comparison, which is sensitive to
        // order: the cost comes before the parent.
        var found = errors.errors.Where(e => e.message.StartsWith("discovery ", StringComparison.Ordinal)).Select(e => (e.file, e.jsonPath)).ToList();
        Assert.Equal([("assets/Free.json", "/_boost/_upgradeCost"), ("assets/Free.json", "/_parentDiscoveries/1")], found);
    }
}
