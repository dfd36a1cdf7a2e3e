using Kestrune.Common.Quests;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>A set listing definitions A, B and Copy (which carries A's identifier) in the order each case gives.</summary>
public sealed class QuestSetContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static readonly string s_a = QuestContent.Id("A");

    public static TheoryData<string[], string[]> Lists() => new()
    {
        { ["A", "B"], [] },
        // The set's own log line says the same; it is not reported a second time without the place.
        { ["A", "Copy", "B"], [$"/_quests/1: Duplicated quest found. Identifier: {s_a} (quest set \"Set\" lists \"Copy\" with the identifier of \"A\" at /_quests/0; only the first is offered)"] },
        { ["B", "A", "A"], [$"/_quests/2: Duplicated quest found. Identifier: {s_a} (quest set \"Set\" lists \"A\" again (first at /_quests/1); only the first is offered)"] },
        {
            ["A", "Copy", "A"],
            [
                $"/_quests/1: Duplicated quest found. Identifier: {s_a} (quest set \"Set\" lists \"Copy\" with the identifier of \"A\" at /_quests/0; only the first is offered)",
                $"/_quests/2: Duplicated quest found. Identifier: {s_a} (quest set \"Set\" lists \"A\" again (first at /_quests/0); only the first is offered)",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void IdentifiersAreUniqueWithinASet(string[] listed, string[] expected)
    {
        new QuestContent(_game).Subjects("Hut").Definition("A").Definition("B").Definition("Copy", identifier: s_a).Factory("Set", listed);

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(QuestSet).Assembly, typeof(QuestContent).Assembly]).errors
            .Where(e => e.file == "assets/sets/Set.json").Select(e => $"{e.jsonPath}: {e.message}");

        Assert.Equal(expected, errors);
    }
}
