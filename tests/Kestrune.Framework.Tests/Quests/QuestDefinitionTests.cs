/*
 * Checks quest definitions on their own, without a controller: which reports they match, how level
 * moves target and rewards, and how progress is shown and measured. The constructor only writes
 * the shared content, and each test calls Load before it asks for assets, so a test can add files
 * of its own first. Quests and progress records are made by hand where one is needed.
 */
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Currency;
using Platform.Assets;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>Houses (Hut, Villa) and two definitions on them: any house, and the hut alone.</summary>
public sealed class QuestDefinitionTests : IDisposable
{
    readonly GameFixture _game = new();
    /// <summary>
    /// Descriptions and progress are compared as text, so the culture is fixed instead of taken
    /// from the machine.
    /// </summary>
    readonly Localization.CultureScope _culture = new("en-US");
    readonly QuestContent _content;

    public QuestDefinitionTests()
    {
        _game.WriteContent("assets/Gold.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Gold", "_identifier": "0123456789abcdef0123456789abcdef" }""");
        _game.WriteContent("assets/Updates.json", """{ "$type": "Kestrune.Common.Quests.QuestUpdateEvent", "$name": "Updates" }""");
        // Builds lists AnyHouse before OnHut, and the list order test relies on that. Nothing is
        // in no factory and has target 0 at every level, for the division by zero case.
        _content = new QuestContent(_game).Subjects("Hut", "Villa").Composite("Houses", "Hut", "Villa")
            .Definition("AnyHouse", subject: "Houses")
            .Definition("OnHut", extra: """, "_rewards": [ { "_baseValue": { "_value": 5, "_type": { "$asset": "Gold" } }, "_scaleStep": 2 } ]""")
            .Definition("Nothing", target: 0, step: 0)
            .Factory("Builds", "AnyHouse", "OnHut");
        // A target in currency is an amount with its type, so this definition is written out in
        // full. It shows that amounts are formatted differently from plain numbers.
        _game.WriteContent("assets/quests/EarnGold.json", """
            { "$type": "Kestrune.Common.Quests.CurrencyQuestDefinition", "$name": "EarnGold", "_identifier": "fedcba9876543210fedcba9876543210", "_maxLevel": 2,
              "_target": { "_baseValue": { "_value": 500, "_type": { "$asset": "Gold" } }, "_scaleStep": 1 } }
            """);
    }

    public void Dispose()
    {
        _culture.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Looks an asset up by its name under the common base type, so houses, the composite and
    /// currencies can all serve as subjects. It needs Load to have run.
    /// </summary>
    DataAsset Asset(string name) => _game.loop.assets.Get<DataAsset>(name);

    [Theory]
    [InlineData("Hut", "Incremental", 0, "AnyHouse", true)]       // a member of the definition's composite
    [InlineData("Villa", "Incremental", 0, "AnyHouse", true)]
    [InlineData("Hut", "Absolute", 0, "AnyHouse", false)]         // another progress type
    [InlineData("Hut", "Incremental", 1, "AnyHouse", false)]      // another activity
    [InlineData("Houses", "Incremental", 0, "AnyHouse", true)]    // the composite asset itself
    [InlineData("Houses", "Incremental", 0, "OnHut", false)]      // a plain definition never opens a reported composite
    [InlineData("Hut", "Incremental", 0, "OnHut", true)]
    [InlineData("Villa", "Incremental", 0, "OnHut", false)]
    public void AReportMatchesOnlyThroughTheDefinitionsComposite(string subject, string progressType, int activity, string definition, bool matches)
    {
        _content.Load();
        var report = new QuestContext(activity, Asset(subject), Enum.Parse<QuestProgressType>(progressType));
        var set = _content.Get<QuestSet>("Builds");
        var matched = new List<BaseQuestDefinition>();
        foreach (var found in set.GetMatchingDefinitions(report)) matched.Add(found);

        // The direct comparison and the lookup through the set must agree, or a report could count
        // for a definition by one path and be missed by the other.
        Assert.Equal(matches, report.Matches(_content[definition].context));
        Assert.Equal(matches, matched.Contains(_content[definition]));
    }

    /// <summary>
    /// A Hut report fits both definitions, AnyHouse through its composite and OnHut directly, so
    /// the lookup must not stop at the first hit.
    /// </summary>
    [Fact]
    public void AReportFindsEveryMatchingDefinitionInListOrder()
    {
        _content.Load();
        var set = _content.Get<QuestSet>("Builds");
        var matched = new List<string>();
        foreach (var found in set.GetMatchingDefinitions(new QuestContext(0, Asset("Hut")))) matched.Add(found.name);

        Assert.Equal(["AnyHouse", "OnHut"], matched);
    }

    [Fact]
    public void ContextsAreEqualByTheirThreeFields()
    {
        _content.Load();
        var hut = new QuestContext(0, Asset("Hut"));

        Assert.True(hut == new QuestContext(0, Asset("Hut")));
        // Equal contexts must hash alike, or a lookup keyed by context would miss them.
        Assert.Equal(hut.GetHashCode(), new QuestContext(0, Asset("Hut")).GetHashCode());
        Assert.True(hut != hut.WithSubject(Asset("Villa")));
        Assert.True(hut != new QuestContext(0, Asset("Hut"), QuestProgressType.Absolute));
        // A default context equals one with activity 0 and no subject, so the comparison has to
        // cope with a null subject.
        Assert.True(default(QuestContext) == new QuestContext(0, null));
    }

    // Both triggers are configured Absolute; only the plain one keeps it for an amount of currency.
    [Theory]
    [InlineData("Kestrune.Common.Quests.QuestEventTrigger", QuestProgressType.Absolute)]
    [InlineData("Kestrune.Common.Quests.CurrencyQuestEventTrigger", QuestProgressType.Incremental)]
    public void ACurrencyTriggerAlwaysReportsIncremental(string trigger, QuestProgressType reported)
    {
        // Written before Load, like the other content. Activity 4 differs from the usual 0, so the
        // check below shows that the configured activity is passed on.
        _game.WriteContent("scenes/Game.scene.json", $$"""
            { "objects": [ { "name": "Trigger", "components": [ { "$type": "{{trigger}}", "_updateEvent": { "$asset": "Updates" },
              "_questContext": { "activity": 4, "subject": { "$asset": "Hut" }, "progressType": "Absolute" } } ] } ] }
            """);
        _content.Load();
        var heard = new List<(QuestContext context, double value)>();
        _content.Get<QuestUpdateEvent>("Updates").RegisterListener((c, v) => heard.Add((c, v)));
        SceneManager.LoadScene("Game");
        _game.RunFrame();
        // Searching for the base type finds the currency trigger as well, so both cases share this
        // line.
        var component = SceneManager.FindObjectOfType<QuestEventTrigger>()!;
        var gold = _content.Get<TestCurrency>("Gold");

        component.Trigger(new Kestrune.Common.Economy.currency(7, gold));
        component.TriggerOne(Asset("Villa"));

        // Both calls put their argument in place of the configured Hut. The amount reports its own
        // value, 7, and TriggerOne reports 1. Only the amount's progress type depends on the
        // trigger; Villa stays Absolute with either.
        Assert.Equal([(new QuestContext(4, gold, reported), 7d), (new QuestContext(4, Asset("Villa"), QuestProgressType.Absolute), 1d)], heard);
    }

    /// <summary>
    /// The target grows by 5 a level from 10: 15 at level 2, 20 at level 3, the maximum here. A
    /// refused level leaves level 1 and its target of 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10, "Build 10 of Hut")]   // below 1: ignored
    [InlineData(4, 1, 10, "Build 10 of Hut")]   // above the maximum: ignored
    [InlineData(2, 2, 15, "Build 15 of Hut")]
    [InlineData(3, 3, 20, "Build 20 of Hut")]   // the maximum is accepted
    public void SetLevelTakesOnlyLevelsUpToTheMaximumAndRefreshesTheTarget(int asked, int level, double target, string description)
    {
        _content.Load();
        var definition = _content["OnHut"];

        definition.SetLevel(asked);

        Assert.Equal((level, target, description), (definition.level, definition.targetValue.value, definition.description));
        // Refusing a level is silent, so a caller has to read level back to know whether it was
        // taken.
        Assert.Empty(_game.Logged(Platform.Core.LogLevel.Warning));
    }

    [Fact]
    public void AQuestKeepsTheRewardsOfItsMakingButReadsTheTargetAtTheCurrentLevel()
    {
        _content.Load();
        var definition = _content["OnHut"];
        // The reward values are worked out here, at level 1, and handed to the quest, while the
        // target is left for the quest to read from its definition.
        var quest = new Quest(definition, definition.GetRewardValues());

        definition.IncreaseLevel();

        Assert.Equal([5d], quest.rewards.Select(r => (double)r));
        // The reward's step multiplies: 5 at level 1 becomes 5 × 2 = 10 at level 2. The quest
        // above still holds 5.
        Assert.Equal([10d], definition.GetRewardValues().Select(r => (double)r));
        // Raising the level of a definition moves the goal of a quest already made from it, here
        // from 10 to 15.
        Assert.Equal(15, quest.targetValue);
        Assert.Empty(new Quest(_content["AnyHouse"], _content["AnyHouse"].GetRewardValues()).rewards);
    }

    [Theory]
    [InlineData("OnHut", 2.5, "2 / 10")]       // halves go to the even neighbour
    [InlineData("OnHut", 3.5, "4 / 10")]
    [InlineData("OnHut", 3.4, "3 / 10")]
    [InlineData("EarnGold", 12.9, "12 / 500")]  // an amount is cut toward zero
    public void ProgressIsShownRoundedOverTheTarget(string definition, double value, string shown)
    {
        _content.Load();

        // The value is passed straight in, so neither a quest nor a record is involved; the number
        // after the slash is the target at level 1.
        Assert.Equal(shown, _content[definition].FormatProgress(value));
    }

    /// <summary>
    /// With a target of 10, 5 gives 0.5 and 25 would give 2.5 but is held to 1. With a target of 0,
    /// plain division would be 0 / 0, so that case must be decided before dividing.
    /// </summary>
    [Theory]
    [InlineData("OnHut", 5, 0.5f, false)]
    [InlineData("OnHut", 10, 1f, true)]        // complete at exactly the target
    [InlineData("OnHut", 25, 1f, true)]        // never above 1
    [InlineData("Nothing", 0, 1f, true)]       // a target of 0 is done, never NaN
    public void ProgressIsAShareOfTheTargetHeldTo0To1(string definition, double value, float progress, bool complete)
    {
        _content.Load();
        var record = new QuestProgress(_content[definition].identifier, _content[definition].context);
        record.Set(value);
        var quest = new Quest(_content[definition], []);

        // The quest was made without the record, so its progress and completion can only come from
        // this call.
        quest.Update(record);

        Assert.Equal((progress, complete), (quest.progress, quest.isComplete));
    }
}
