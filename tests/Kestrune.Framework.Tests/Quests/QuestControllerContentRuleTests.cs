/*
 * Validates one scene per case, in which a controller lists factories and a persister below it
 * names a store, and compares the errors with the expected ones. Two rules are covered: a factory
 * that renews must be the controller's single entry, and an objective factory needs a store type
 * that can keep its points and chests. The files are only validated; the game never loads them.
 */
using Kestrune.Common.Quests;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>
/// A controller on "Quests" lists the factories each case names, and its persister on "Quests/Saver" fills a store
/// of the case's type. Plain and Other never renew, Daily renews every day, Objective is a daily objective factory.
/// </summary>
public sealed class QuestControllerContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// These names serve both as the $type of the store file and as the case's choice of store.
    /// </summary>
    const string Plain = "QuestStateCollection";
    const string Objective = "ObjectiveQuestStateCollection";
    /// <summary>
    /// Expected messages start with the scene object's path and the component type, which tells
    /// whether the controller or its persister is blamed.
    /// </summary>
    const string Controller = "/Quests: component Kestrune.Common.Quests.QuestController: ";
    const string Saver = "/Quests/Saver: component Kestrune.Common.Quests.QuestPersister: ";

    /// <summary>
    /// Each case gives the listed factories, the store type and the expected errors. Alone, Daily
    /// and Objective pass with a fitting store. Daily between Plain and Other is reported at index
    /// 1 with both neighbours named. Daily listed twice gives one error, at index 0, not one per
    /// entry. Objective with a plain store is reported on the persister, because that is where the
    /// store is chosen.
    /// </summary>
    public static TheoryData<string[], string, string[]> Controllers() => new()
    {
        { ["Plain", "Other"], Plain, [] },
        { ["Daily"], Plain, [] },
        { ["Objective"], Objective, [] },
        { ["Plain", "Daily", "Other"], Plain, [Controller + "factory \"Daily\" at _questFactories/1 renews every 1 day(s) but shares the controller's store with \"Plain\", \"Other\"; a renewal clears the whole store, so a renewing factory needs a controller of its own"] },
        { ["Daily", "Daily"], Plain, [Controller + "factory \"Daily\" at _questFactories/0 renews every 1 day(s) but is listed more than once; a renewal clears the whole store, so a renewing factory needs a controller of its own"] },
        { ["Objective"], Plain, [Saver + "its store \"Store\" is a QuestStateCollection, but its controller holds objective quest factory \"Objective\", whose points and chests only an ObjectiveQuestStateCollection keeps"] },
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void ARenewingFactoryIsAloneAndAnObjectiveFactoryKeepsItsTrackInItsOwnStoreType(string[] factories, string storeType, string[] expected)
    {
        _game.WriteContent("assets/Points.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Points" }""");
        _game.WriteContent("assets/Reward.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Reward" }""");
        // Daily and Objective get DaysTimeout 1, while Plain and Other leave it out and so never
        // renew. Other has no quests, which by itself is no error here.
        new QuestContent(_game).Subjects("Hut").Definition("A")
            .Factory("Plain", "A").Factory("Other")
            .Set("Daily", "QuestFactory", """, "DaysTimeout": 1""", "A")
            .Set("Objective", "ObjectiveQuestFactory", """, "DaysTimeout": 1, "_currencyType": { "$asset": "Points" }, "_rewardEvent": { "$asset": "Reward" }""", "A");
        _game.WriteContent("assets/Store.json", $$"""{ "$type": "Kestrune.Common.Quests.{{storeType}}", "$name": "Store" }""");
        // The order of the names becomes the index in _questFactories that the messages quote.
        var list = string.Join(", ", factories.Select(f => $$"""{ "$asset": "{{f}}" }"""));
        // The persister sits on a child object and reaches the controller through a reference by
        // object name and component type, so the store rule has to follow that link to find the
        // factories.
        _game.WriteContent("scenes/Quests.scene.json", $$"""
            { "objects": [ { "name": "Quests",
              "components": [ { "$type": "Kestrune.Common.Quests.QuestController", "_questFactories": [ {{list}} ] } ],
              "children": [ { "name": "Saver", "components": [ { "$type": "Kestrune.Common.Quests.QuestPersister", "_state": { "$asset": "Store" },
                "_elements": { "$ref": "Quests", "$component": "Kestrune.Common.Quests.QuestController" } } ] } ] } ] }
            """);

        // Errors from other files are dropped, so the sparse assets written above can't disturb
        // the comparison.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(QuestController).Assembly, typeof(QuestContent).Assembly]).errors
            .Where(e => e.file == "scenes/Quests.scene.json").Select(e => $"{e.jsonPath}: {e.message}");

        // Compares the whole sequence, so a surplus error fails a case just as a missing one does.
        Assert.Equal(expected, errors);
    }
}
