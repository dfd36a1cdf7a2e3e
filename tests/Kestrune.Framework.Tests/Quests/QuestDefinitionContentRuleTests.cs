/*
 * Writes a single quest definition as content, runs the validator over the directory and compares
 * the errors for that file with the one expected, or with none.
 */
using Kestrune.Common.Quests;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>One definition per case, a number or a points amount, broken in its maximum level or its target scale.</summary>
public sealed class QuestDefinitionContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The two names complete the "$type" of the written asset, and Amount also decides how the
    /// base value is written.
    /// </summary>
    const string Number = "QuestDefinition";
    const string Amount = "CurrencyQuestDefinition";

    /// <summary>
    /// With linear scaling the target is base + (level − 1) × step. Base 10 and step −5 give 10, 5,
    /// 0, so level 3 is at fault; base 10 and step −10 give 0 at level 2, and the −10 at level 3 is
    /// not reported again.
    /// </summary>
    [Theory]
    [InlineData(Number, 3, 10, 5, null)]
    [InlineData(Amount, 2, 50, 0, null)]
    [InlineData(Number, 1, 10, 5, "/_maxLevel: quest definition \"Q\" has maximum level 1; it is offered at levels 1 to maximum − 1, so below 2 it is never offered")]
    [InlineData(Number, 0, 10, 5, "/_maxLevel: quest definition \"Q\" has maximum level 0; it is offered at levels 1 to maximum − 1, so below 2 it is never offered")]
    // No target given at all.
    [InlineData(Number, 3, 0, 0, "/_target: quest definition \"Q\" has target 0 at level 1; a target of 0 or less is complete as soon as it is offered")]
    // Only the top level falls to 0: every level up to the maximum counts, and the scale is reported once.
    [InlineData(Number, 3, 10, -5, "/_target: quest definition \"Q\" has target 0 at level 3; a target of 0 or less is complete as soon as it is offered")]
    [InlineData(Number, 4, 10, -10, "/_target: quest definition \"Q\" has target 0 at level 2; a target of 0 or less is complete as soon as it is offered")]
    [InlineData(Amount, 3, -20, 0, "/_target: quest definition \"Q\" has target -20 at level 1; a target of 0 or less is complete as soon as it is offered")]
    public void ADefinitionIsOfferedAndAsksForSomethingAtEveryLevel(string type, int maxLevel, double baseValue, double step, string? expected)
    {
        _game.WriteContent("assets/Points.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Points" }""");
        // A currency target needs an object with value and currency, a plain one a bare number.
        var value = type == Amount ? $$"""{ "_value": {{baseValue}}, "_type": { "$asset": "Points" } }""" : $"{baseValue}";
        _game.WriteContent("assets/quests/Q.json", $$"""
            { "$type": "Kestrune.Common.Quests.{{type}}", "$name": "Q", "_identifier": "{{QuestContent.Id("Q")}}", "_maxLevel": {{maxLevel}},
              "_target": { "_baseValue": {{value}}, "_scaleStep": {{step}}, "_scalingType": "Linear" } }
            """);

        // The validator covers the whole content directory, so errors are narrowed to the
        // definition's file. The second assembly is the tests' own.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(QuestDefinition).Assembly, typeof(QuestContent).Assembly]).errors
            .Where(e => e.file == "assets/quests/Q.json").Select(e => $"{e.jsonPath}: {e.message}");

        // A null expectation stands for an empty list, so valid cases fail on any error in the
        // file.
        Assert.Equal(expected is null ? [] : [expected], errors);
    }
}
