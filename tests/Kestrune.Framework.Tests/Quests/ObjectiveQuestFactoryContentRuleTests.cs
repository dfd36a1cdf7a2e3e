/*
 * Runs the content validator over two objective factories that share a chest pool, one fully set
 * up and one lacking its currency, its reward channel and one pool. The broken one must give
 * exactly three errors, each with the JSON path of the faulty member, and the complete one none.
 * Nothing is loaded into the game; the validator reads the written files.
 */
using Kestrune.Common.Quests;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Quests;

public sealed class ObjectiveQuestFactoryContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AFactoryNeedsAPointsCurrencyARewardChannelAndAPoolBehindEveryChest()
    {
        _game.WriteContent("assets/Points.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Points" }""");
        _game.WriteContent("assets/Reward.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Reward" }""");
        _game.WriteContent("assets/Chest.json", """{ "$type": "Kestrune.Common.Economy.RewardPool", "$name": "Chest", "UnlockCost": { "_value": 10 } }""");
        new QuestContent(_game)
            .Set("Complete", "ObjectiveQuestFactory", """
                , "_currencyType": { "$asset": "Points" }, "_rewardEvent": { "$asset": "Reward" }, "_rewards": [ { "$asset": "Chest" } ]
                """)
            .Set("Broken", "ObjectiveQuestFactory", """, "_rewards": [ { "$asset": "Chest" }, null ]""");

        // Only errors from the set files are kept, so whatever is reported for the bare currency,
        // reward and chest files doesn't affect the result.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(ObjectiveQuestFactory).Assembly, typeof(QuestContent).Assembly])
            .errors.Where(e => e.file.StartsWith("assets/sets/", StringComparison.Ordinal)).ToList();

        // An error against Complete fails here with its file name, before the messages are
        // compared.
        Assert.All(errors, e => Assert.Equal("assets/sets/Broken.json", e.file));
        Assert.Equal(
            [
                "/_currencyType: objective quest factory \"Broken\" has no points currency, so no reward counts toward its chests",
                "/_rewardEvent: objective quest factory \"Broken\" has no reward channel, so an opened chest pays nothing",
                "/_rewards/1: objective quest factory \"Broken\": chest 1 has no reward pool",
            ],
            errors.Select(e => $"{e.jsonPath}: {e.message}"));
    }
}
