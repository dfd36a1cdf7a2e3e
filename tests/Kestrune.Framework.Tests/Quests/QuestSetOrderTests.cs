/*
 * Pins down the order in which a quest set offers its definitions, and how identifiers of 8 and 32
 * characters find definitions and stored progress. Each test describes its definitions and a set
 * through _content, then calls Load, which reads the content and starts the factory; definitions
 * have to be added before that. Waiting looks at the queue without changing it, while PullAll
 * empties it as far as it goes. Dismissing a created quest raises its definition's level and puts
 * it back in the queue, unless its maximum is reached, and UpdateOrder rebuilds the queue from the
 * current levels.
 */
using Kestrune.Common.Quests;
using Platform.Core;

namespace Kestrune.Framework.Tests.Quests;

public sealed class QuestSetOrderTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly QuestContent _content;

    /// <summary>
    /// xUnit makes a new instance for each test case, so levels raised in one case do not carry
    /// over into another.
    /// </summary>
    public QuestSetOrderTests() => _content = new QuestContent(_game).Subjects("Hut");

    public void Dispose() => _game.Dispose();

    QuestFactory Load(string set = "Set")
    {
        _content.Load();
        var factory = _content.Get<QuestFactory>(set);
        // The order is read only after OnStart, the same call that a running scene would have to
        // make before quests are asked for.
        factory.OnStart();
        return factory;
    }

    static List<string> Waiting(QuestSet set) => [.. set.waiting.Select(d => d.name)];

    // Pulls until the set gives none (bounded, so a definition offered forever fails rather than hangs).
    static List<string> PullAll(QuestSet set)
    {
        var pulled = new List<string>();
        for (int i = 0; i < 20 && set.PullNext() is { } next; i++) pulled.Add(next.name);
        return pulled;
    }

    [Fact]
    public void ListOrderComesFirstThenADismissedDefinitionFollowsAtItsNewLevel()
    {
        _content.Definition("A").Definition("B").Definition("C").Factory("Set", "A", "B", "C");
        var set = Load();
        Assert.Equal(["A", "B", "C"], Waiting(set));

        // Create takes A from the front; dismissing it raises A to level 2 and sends it behind B
        // and C, which are still at level 1.
        set.OnQuestDismissed(set.Create()!);

        Assert.Equal(2, _content["A"].level);
        Assert.Equal(["B", "C", "A"], Waiting(set));
    }

    [Fact]
    public void AHeldBackDefinitionWaitsBehindTheFreeOnesUntilARebuildAfterItsDependencyRose()
    {
        _content.Definition("A").Definition("D", dependency: "A").Definition("B").Definition("C").Factory("Set", "A", "D", "B", "C");
        var set = Load();
        // D depends on A, and both are at level 1, so D is held back and moves behind B and C
        // although it is listed before them.
        Assert.Equal(["A", "B", "C", "D"], Waiting(set));

        set.OnQuestDismissed(set.Create()!);
        // A returns ahead of D because the dismissal only inserts A; D keeps its held-back place
        // even though A has now reached level 2.
        Assert.Equal(["B", "C", "A", "D"], Waiting(set));
        set.UpdateOrder();

        // The rebuild sees D as free. D, B and C at level 1 come in list order, and A at level 2
        // comes last.
        Assert.Equal(["D", "B", "C", "A"], Waiting(set));
    }

    // X's dependency rises while X waits: the held-back D in front still blocks the set until the order is rebuilt.
    [Fact]
    public void AHeldBackDefinitionAtTheFrontBlocksTheSet()
    {
        _content.Subjects("Lone", "Other").Definition("A", subject: "Lone").Definition("Y", subject: "Other")
            .Definition("D", dependency: "A").Definition("X", dependency: "Y").Factory("Set", "D", "X");
        // A and Y are not in the set, so pulling from it cannot change their levels; the test
        // raises Y by hand to free X.
        var set = Load();
        _content["Y"].SetLevel(2);

        // A blocked pull gives null and must leave the queue as it was, which the next assertion
        // checks.
        Assert.Null(set.PullNext());
        Assert.Equal(["D", "X"], Waiting(set));
        set.UpdateOrder();
        // After the rebuild X goes in front and is pulled; D, whose dependency is still at level
        // 1, then stops the loop.
        Assert.Equal(["X"], PullAll(set));
    }

    [Fact]
    public void ADefinitionWithMaximumLevel3IsOfferedTwiceAndItsRecordCountsOn()
    {
        // A definition is offered only below its maximum level: A at 1 and 2 but not at 3, and
        // Once, whose maximum equals its starting level, not at all.
        _content.Definition("A", maxLevel: 3).Definition("Once", maxLevel: 1).Factory("Set", "A", "Once");
        var factory = Load();
        var offered = new List<int>();

        for (int i = 0; i < 5 && factory.Create() is { } quest; i++)
        {
            // The level is noted before the dismissal, which raises it on the definition itself.
            offered.Add(quest.definition!.level);
            factory.GetProgress(quest.definition)!.Increment(4);
            factory.OnQuestDismissed(quest);
        }

        Assert.Equal([1, 2], offered);
        var record = factory.GetProgress(_content["A"])!;
        // Two rounds of 4 add up to 8 in the same record, and its level follows the definition up
        // to 3.
        Assert.Equal((8d, 3), (record.value, record.level));
    }

    // A waits ahead of D, which waits for A: dismissing A's quest must not leave D in front to be offered again.
    [Fact]
    public void ADefinitionWhoseDependencyRoseWhileItWaitedIsOfferedOnce()
    {
        _content.Definition("A").Definition("B").Definition("D", dependency: "A").Factory("Set", "A", "B", "D");
        var factory = Load();

        factory.OnQuestDismissed(factory.Create()!);

        Assert.Equal(["B", "A", "D"], PullAll(factory));
        Assert.Empty(_game.Logged(LogLevel.Error));
    }

    [Fact]
    public void ARepeatedIdentifierKeepsTheFirstDefinition()
    {
        _content.Definition("A").Definition("Copy", identifier: QuestContent.Id("A")).Definition("B").Factory("Set", "A", "Copy", "B");
        var set = Load();

        // Copy shares A's identifier and comes later in the list, so it is dropped with a logged
        // error while the rest of the set still loads.
        Assert.Equal(["A", "B"], set.quests.Select(d => d.name));
        Assert.Same(_content["A"], set.GetDefinition(QuestContent.Id("A")));
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message == "Duplicated quest found. Identifier: " + QuestContent.Id("A"));
    }

    const string Short = "abcdef12";
    /// <summary>
    /// 32 characters beginning with Short, so that the two match by their first eight characters
    /// but are not equal.
    /// </summary>
    const string Long = "abcdef12" + "0123456789abcdef01234567";

    // Older content listed 8-character identifiers and older saves hold 32-character keys, and the reverse.
    [Theory]
    [InlineData(Short, Long, true)]    // a long key finds the definition of its first eight characters
    [InlineData(Long, Short, false)]   // a short key never stands for a longer identifier
    [InlineData(Long, Long, true)]
    public void DefinitionsAreFoundByTheirIdentifierOrItsFirstEightCharacters(string listed, string asked, bool found)
    {
        _content.Definition("Old", identifier: listed).Factory("Set", "Old");
        var set = Load();

        Assert.Equal(found, set.GetDefinition(asked) is not null);
    }

    [Theory]
    [InlineData(Short, Long, Long)]    // an 8-character record writes into the stored long key that begins with it
    [InlineData(Long, Short, Long)]    // a long record never takes a short key: it gets its own
    [InlineData(Short, Short, Short)]
    public void StoredProgressIsFoundByTheRecordsIdentifierOrAKeyBeginningWithIt(string record, string stored, string written)
    {
        _content.Load();
        var store = _game.loop.assets.Create<QuestStateCollection>("Store");
        // Asking for a key the store does not hold yet adds it, which is how the stored record is
        // set up here.
        store.GetState(stored).Level = 2;
        var progress = new QuestProgress(record, default);
        progress.OnLevelChanged(3);

        // Looking up by the record rather than by a plain key lets a short identifier land on a
        // longer stored key. With a long record and a short stored key, a separate entry is
        // written instead.
        progress.Persist(store.GetState(progress));

        Assert.Equal(3, store.GetState(written).Level);
    }

    [Fact]
    public void ARestoreReadsALongStoredKeyIntoItsShortDefinitionAndSkipsUnknownKeys()
    {
        _content.Definition("Old", identifier: Short).Factory("Set", "Old");
        var factory = Load();
        var store = _game.loop.assets.Create<QuestStateCollection>("Store");
        store.GetState(Long).Level = 2;
        store.GetState(Long).Value = 4;
        // No definition in the set has this key, so the restore has to pass over it without
        // failing.
        store.GetState("ffffffffffffffffffffffffffffffff").Level = 3;

        factory.RestoreState(store);

        var record = factory.GetProgress(_content["Old"])!;
        Assert.Equal((2, 4d, 2), (_content["Old"].level, record.value, record.level));
        // The count is still 2: restoring neither adds a short key beside the long one nor removes
        // the unknown one.
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public void APushableFactoryRaisesItsNextQuestOnRequestUntilNoneIsLeft()
    {
        // The event asset is written before Load because the factory's JSON refers to it by name.
        _game.WriteContent("assets/Pushed.json", """{ "$type": "Kestrune.Common.Quests.QuestEvent", "$name": "Pushed" }""");
        _content.Definition("A", maxLevel: 2).Set("Set", "PushableQuestFactory", ""","_questPushedEvent": { "$asset": "Pushed" }""", "A");
        var factory = (PushableQuestFactory)Load();
        var pushed = new List<string>();
        _content.Get<QuestEvent>("Pushed").RegisterListener(q => pushed.Add(q.definition!.name));

        factory.PushNextQuestIfAvailable();
        // A was taken by the first push and has not been dismissed, so nothing waits any more and
        // this call must raise no event.
        factory.PushNextQuestIfAvailable();

        Assert.Equal(["A"], pushed);
    }
}
