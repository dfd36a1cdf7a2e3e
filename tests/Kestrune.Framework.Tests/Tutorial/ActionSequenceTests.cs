using Kestrune.Common.Events;
using Kestrune.Common.Quests;
using Kestrune.Framework.Tests.Persistence;
using Kestrune.Framework.Tests.Quests;
using Kestrune.UI;
using Platform.Core;

namespace Kestrune.Framework.Tests.Tutorial;

/// <summary>A three-action tutorial run, completed, saved and resumed through its persister.</summary>
public sealed class ActionSequenceTests : IDisposable
{
    // a guides through two steps, waits after PendingA and shows AP once done; b and c have one step each.
    static readonly string[] s_actions = ["a: A1 A2 | DoneA | PendingA | AP", "b: B1 | DoneB | | BP", "c: C1 | DoneC"];

    readonly List<GameFixture> _games = [];
    readonly List<string> _heard = [];

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
    }

    SequenceScene Started(string? savedStore = null, string[]? actions = null, IReadOnlyDictionary<string, string>? channels = null,
        string stepFields = "", Action<GameFixture>? moreContent = null)
    {
        var game = new GameFixture();
        _games.Add(game);
        return new SequenceScene(game, _heard, actions ?? s_actions, channels, stepFields, moreContent).Start(savedStore);
    }

    /// <summary>
    /// Runs a script of commands: run, start (the scene's resume call), raise X (a plain channel), enter X and
    /// next X (a step), frame (heard as "|"), restart (the store saved, a fresh game started on it, heard as "restart").
    /// </summary>
    SequenceScene Play(SequenceScene scene, string script)
    {
        foreach (var command in script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = command.Split(' ');
            switch (words[0])
            {
                case "run": scene.runner.Run(); break;
                case "start": scene.runner.RunIfStarted(); break;
                case "raise": scene.Channel<Event>(words[1]).Invoke(); break;
                case "enter": scene.Step(words[1]).Enter(); break;
                case "next": scene.Step(words[1]).DoNext(); break;
                case "frame":
                    _heard.Add("|");
                    _games[^1].RunFrame();
                    break;
                case "restart":
                    var saved = SaveJson.Write(scene.store);
                    _games[^1].Dispose();
                    _heard.Add("restart");
                    scene = Started(saved);
                    break;
                default: throw new ArgumentException($"unknown command {command}");
            }
        }
        return scene;
    }

    public static TheoryData<string, string, string> ActionStatePaths => new()
    {
        // Completed before it was reached: complete at once with no post steps (BP never shows); the runner,
        // reaching it, hears it complete again and moves past it one frame later.
        { "run, raise DoneB, raise DoneA, next AP, frame, frame",
          "A1 Entered, running 0, A1 Done, AP Entered, action done, AP Done, |, action done, running 1, |, C1 Entered, running 2",
          "a:Complete b:Complete c:Running @2" },
        // Completed while Running: the entered step closes without its successor, the post step runs, and the next
        // action begins a frame after the last post step.
        { "run, raise DoneA, next AP, frame",
          "A1 Entered, running 0, A1 Done, AP Entered, action done, AP Done, |, B1 Entered, running 1",
          "a:Complete b:Running c:None @1" },
        // Running after a restart: it begins again from its first step.
        { "run, next A1, restart, run",
          "A1 Entered, running 0, A1 Done, A2 Entered, restart, A1 Entered, running 0",
          "a:Running b:None c:None @0" },
        // PendingComplete after a restart: no main step shows, the post steps run when the condition arrives.
        { "run, raise PendingA, restart, run, raise DoneA, next AP, frame",
          "A1 Entered, running 0, restart, running 0, AP Entered, action done, AP Done, |, B1 Entered, running 1",
          "a:Complete b:Running c:None @1" },
        // Complete begun again: b, restored Complete behind the incomplete a, is passed over a frame after it is reached.
        { "run, raise DoneB, restart, run, raise DoneA, next AP, frame, frame",
          "A1 Entered, running 0, restart, A1 Entered, running 0, A1 Done, AP Entered, action done, AP Done, |, action done, running 1, |, C1 Entered, running 2",
          "a:Complete b:Complete c:Running @2" },
        // The skip: a restored Complete first action is not begun at all; the run starts at the first incomplete one.
        { "raise DoneA, restart, run",
          "restart, B1 Entered, running 1",
          "a:Complete b:Running c:None @1" },
    };

    [Theory]
    [MemberData(nameof(ActionStatePaths))]
    public void ActionStatesFollowTheirPathsThroughCompletionAndRestart(string script, string heard, string states)
    {
        var scene = Play(Started(), script);

        Assert.Equal(heard, string.Join(", ", _heard));
        Assert.Equal(states, scene.states);
    }

    [Fact]
    public void TheLastActionsCompletionCompletesTheSequenceAndAResumedGameRunsNothing()
    {
        var scene = Play(Started(), "run, raise DoneA, next AP, frame, raise DoneB, next BP, frame, raise DoneC, restart, start, run");

        Assert.Equal("a:Complete b:Complete c:Complete @-1", scene.states);
        Assert.EndsWith("C1 Done, action done, completed, restart", string.Join(", ", _heard), StringComparison.Ordinal);
        Assert.True(scene.sequence.isCompleted);
    }

    [Fact]
    public void ANewSequenceWaitsForItsStartChannelAndAResumedOneRunsAtOnce()
    {
        var scene = Play(Started(), "start");
        Assert.Equal(-1, scene.runner.currentIndex);

        scene = Play(scene, "raise Begin, next A1, restart, start");

        Assert.Equal("A1 Entered, running 0, A1 Done, A2 Entered, restart, A1 Entered, running 0", string.Join(", ", _heard));
        Assert.Same(scene.Step("A1"), scene.runner.GetCurrentStep());
    }

    [Fact]
    public void TheSavedStateOfAThreeActionSequenceWithItsFirstActionDoneHoldsThreePairsInActionOrder()
    {
        var scene = Play(Started(), "run, raise DoneA, next AP, frame");

        string Pair(string action, int state) => $$"""{"k":"{{SequenceScene.Id(action)}}","v":{{state}}}""";
        Assert.Equal($$"""{"elements":[{{Pair("a", 3)}},{{Pair("b", 1)}},{{Pair("c", 0)}}]}""", SaveJson.Write(scene.store));
    }

    [Fact]
    public void ARestoreTakesTheSavedStatesSilentlyAndLogsEach()
    {
        var saved = $$"""{"elements":[{"k":"{{SequenceScene.Id("a")}}","v":2},{"k":"unknown","v":3}]}""";
        int changes = 0;

        var scene = Started(saved);
        scene.runner.onStateChanged += _ => changes++;

        Assert.Equal("a:PendingComplete b:None c:None @-1", scene.states);
        Assert.Equal(0, changes);
        Assert.Contains(_games[0].log, e => e.message == "Restored action state a to PendingComplete");
    }

    public static TheoryData<string, string, bool> Conditions => new()
    {
        { "report", "Hut", true },
        { "report", "Farm", false },
        { "complete quest", "Hut", true },
        { "complete quest", "Farm", false },
        { "open quest", "Hut", false },
        { "step done", "", true },
        { "step entered", "", false },
        { "plain channel", "", true },
    };

    // Each kind of condition completes a waiting action, or leaves it, before the runner ever reaches it.
    [Theory]
    [MemberData(nameof(Conditions))]
    public void EachKindOfConditionCompletesOnlyOnItsOwnTerms(string raise, string subject, bool completes)
    {
        var condition = raise switch
        {
            "report" => "Reports",
            "complete quest" or "open quest" => "Quests",
            "step done" or "step entered" => "S",
            _ => "Plain",
        };
        const string HutContext = """, "questContext": { "activity": 0, "subject": { "$asset": "Hut" }, "progressType": "Incremental" }""";
        string[] actions = condition == "S" ? ["a: A1 | S", "s: S"] : [$"a: A1 | {condition} | | | {HutContext}"];
        var scene = Started(actions: actions,
            channels: new Dictionary<string, string> { ["Reports"] = "Kestrune.Common.Quests.QuestUpdateEvent", ["Quests"] = "Kestrune.Common.Quests.QuestEvent" },
            moreContent: game => new QuestContent(game).Subjects("Hut", "Farm").Definition("Q", subject: subject.Length > 0 ? subject : "Hut"));
        var context = new QuestContext(0, subject.Length > 0 ? _games[0].loop.assets.Get<QuestSubject>(subject) : null);

        switch (raise)
        {
            case "report": scene.Channel<QuestUpdateEvent>("Reports").Invoke(context, 1); break;
            case "complete quest" or "open quest":
                var quest = new Quest(_games[0].loop.assets.Get<QuestDefinition>("Q"), []);
                var progress = new QuestProgress("q", context);
                progress.Set(raise == "open quest" ? 0 : 1000);
                quest.Update(progress);
                scene.Channel<QuestEvent>("Quests").Invoke(quest);
                break;
            case "step done":
                scene.Step("S").Enter();
                scene.Step("S").DoNext();
                break;
            case "step entered": scene.Step("S").Enter(); break;
            default: scene.Channel<Event>("Plain").Invoke(); break;
        }

        Assert.Equal(completes, scene.sequence.IsActionComplete(0));
    }

    public static TheoryData<string, bool> MessageSteps => new()
    {
        { """, "IsMessage": true""", true },
        { """, "IsMessage": true, "OverrideMessageHandling": true""", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(MessageSteps))]
    public void OnlyAMessageStepLeftToTheRunnerReachesThePopup(string stepFields, bool reaches)
    {
        var scene = Play(Started(stepFields: stepFields), "run, next A1");

        Assert.Equal(reaches ? ["message A1", "message A2"] : [], _heard.Where(h => h.StartsWith("message", StringComparison.Ordinal)));
    }

    [Fact]
    public void APendingStepCountsOnlyWhenItIsDone()
    {
        var scene = Play(Started(actions: ["a: A1 A2 | DoneA | A2 | AP"]), "run, next A1");
        Assert.Equal("a:Running @0", scene.states);

        Play(scene, "next A2");

        Assert.Equal("a:PendingComplete @0", scene.states);
    }

    [Fact]
    public void AFailingStepCallbackStopsTheOthersAndReachesWhoeverMovedTheStep()
    {
        var scene = Started();
        var step = scene.Step("B1");
        step.RegisterListener(_ => throw new InvalidOperationException("guide broke"));

        var error = Assert.Throws<InvalidOperationException>(step.Enter);

        Assert.Equal("guide broke", error.Message);
        Assert.DoesNotContain("B1 Entered", _heard);
    }
}
