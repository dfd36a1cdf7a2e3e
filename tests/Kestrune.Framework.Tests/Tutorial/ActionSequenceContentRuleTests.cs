/*
 * Writes small content files to the fixture's directory, runs ContentValidator over them, and
 * checks which errors it reports for an action sequence: no actions, no completion condition, an
 * empty step, or a step used in two chains.
 */
using Kestrune.UI;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Tutorial;

public sealed class ActionSequenceContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds the JSON placed inside the _actions array and the one error expected, as path
    /// and message, or an empty string for none. The last row shares the event Done between two
    /// actions without complaint; only the reuse of S1 is reported.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        { """{ "id": "{a}", "name": "a", "steps": [ { "$asset": "S1" } ], "event": { "$asset": "Done" }, "postCompleteSteps": [ { "$asset": "S2" } ] }""", "" },
        { "", "/_actions: action sequence \"Tutorial\" has no actions; a sequence needs at least one" },
        { """{ "id": "{a}", "name": "a", "steps": [ { "$asset": "S1" } ] }""",
          "/_actions/0/event: action sequence \"Tutorial\": action \"a\" has no completion condition, so it never completes" },
        { """{ "id": "{a}", "name": "a", "steps": [ null ], "event": { "$asset": "Done" } }""",
          "/_actions/0/steps/0: action sequence \"Tutorial\": action \"a\" has an empty step" },
        { """{ "id": "{a}", "name": "a", "steps": [ { "$asset": "S1" } ], "event": { "$asset": "Done" } }, { "id": "{b}", "name": "b", "event": { "$asset": "Done" }, "postCompleteSteps": [ { "$asset": "S1" } ] }""",
          "/_actions/1/postCompleteSteps/0: action sequence \"Tutorial\": step \"S1\" is chained already at /_actions/0/steps/0; a step belongs to one chain" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ASequenceNeedsActionsEachWithAConditionAndStepsInOneChainOnly(string actions, string expected)
    {
        foreach (var step in new[] { "S1", "S2" })
            _game.WriteContent($"assets/{step}.json", $$"""{ "$type": "Kestrune.UI.StepEvent", "$name": "{{step}}" }""");
        _game.WriteContent("assets/Done.json", """{ "$type": "Kestrune.Common.Events.Event", "$name": "Done" }""");
        // The short marks in the rows become 32-character identifiers, different for the two
        // actions, so that the ids cause no error of their own.
        actions = actions.Replace("{a}", new string('a', 32), StringComparison.Ordinal).Replace("{b}", new string('b', 32), StringComparison.Ordinal);
        _game.WriteContent("assets/Tutorial.json", $$"""
            { "$type": "Kestrune.UI.ActionSequence", "$name": "Tutorial", "_identifier": "{{new string('f', 32)}}", "_actions": [ {{actions}} ] }
            """);

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(ActionSequence).Assembly]).errors;

        // Compares the complete list, so an additional error fails the test as well as a missing
        // one.
        Assert.Equal(expected.Length == 0 ? [] : [expected], errors.Select(e => $"{e.jsonPath}: {e.message}"));
    }
}
