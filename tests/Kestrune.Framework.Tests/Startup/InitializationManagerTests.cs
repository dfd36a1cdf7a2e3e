/*
 * Runs start-up scenes frame by frame and checks how InitializationManager walks its stages: it
 * passes over complete ones, enters the next a frame later, reports weighted progress and finishes
 * after a delay. StartupWorld turns pairs of names and stage JSON into a scene and keeps the
 * progress reports and completions that the tests compare. ManualStage completes when the test
 * tells it to, while the agreement, intro and scene-load tests use real stages, whose assets and
 * scene files are written before the world loads. Game time moves 0.1 second a frame, so frame
 * counts stand for durations.
 */
using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Startup;

public sealed class InitializationManagerTests : IDisposable
{
    /// <summary>
    /// Sets the tolerance of Near. The frame counts in the tests assume this same step.
    /// </summary>
    const float Frame = 0.1f;

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The $name values must match the $asset references in Agreement, and the files must be in
    /// place before the world loads.
    /// </summary>
    void WriteAgreementAssets()
    {
        _game.WriteContent("assets/Settings.json", """{ "$type": "Kestrune.Common.GameSettings", "$name": "Settings" }""");
        _game.WriteContent("assets/Agreement.json", """{ "$type": "Kestrune.Common.Events.BoolEvent", "$name": "Agreement" }""");
    }

    static string Agreement() => StartupWorld.Kind<AgreementStage>("""
        "_gameSettings": { "$asset": "Settings" }, "_userAgreementEvent": { "$asset": "Agreement" }
        """);

    /// <summary>
    /// With two dollar signs on the raw string, the doubled braces mark the interpolated key.
    /// </summary>
    static string FirstRun(string key) => StartupWorld.Kind<FirstRunStage>($$"""
        "_prefsKey": "{{key}}"
        """);

    /// <summary>Stages from a pattern: 'o' waits for the test, '.' was complete before the run.</summary>
    static (string, string)[] Pattern(string pattern, string weights = "") =>
        pattern.Select((c, i) => ($"S{i}", StartupWorld.Manual(
            complete: c == '.',
            weight: weights.Length > 0 ? weights[i] - '0' : 1))).ToArray();

    /// <summary>
    /// Must be attached before the stage is entered, since earlier entries are not recorded.
    /// </summary>
    static void Entered(InitializationStage stage, List<string> into) =>
        stage.OnEnterStage.AddListener(() => into.Add(stage.sceneObject.name));

    [Fact]
    public void CompleteStagesAreSkippedAndTheNextIsEnteredOnTheFollowingFrame()
    {
        WriteAgreementAssets();
        // Stored before the load, so the agreement and first-run stages already count as complete
        // when the run begins.
        PlayerPrefs.SetInt("legalAgreement", 1);
        PlayerPrefs.SetInt("firstRun", 1);
        var world = new StartupWorld(_game,
            ("Agreement", Agreement()), ("FirstRun", FirstRun("firstRun")),
            ("StateLoad", StartupWorld.Manual()), ("Territory", StartupWorld.Manual())).Load();
        var entered = new List<string>();
        foreach (var stage in world.manager.stages) Entered(stage!, entered);

        _game.RunFrame();

        Assert.Empty(entered);
        // The first frame moves past both complete stages to index 2 but does not enter it yet.
        // Two stages of four are done, hence the 0.5.
        Assert.Equal(2, world.manager.currentStage);
        Assert.Equal(0.5f, world.reports[^1].value);

        _game.RunFrame();

        Assert.Equal(["StateLoad"], entered);
        Assert.Equal(0.5f, world.manager.progress);
    }

    /// <summary>
    /// In .o.o. the run enters S1, passes over S2, enters S3 and then finishes, because S4 is
    /// already complete.
    /// </summary>
    [Theory]
    [InlineData("o")]
    [InlineData("o..")]
    [InlineData(".o.o.")]
    [InlineData("oo")]
    public void TheRunFinishesWhenTheLastIncompleteStageCompletes(string pattern)
    {
        var world = new StartupWorld(_game, Pattern(pattern)).Load();
        _game.RunFrame();

        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] != 'o') continue;
            Assert.False(world.manager.isInitializationFinished);
            // A stage is entered on the frame after the previous one completes, so without this
            // frame entries would still be empty.
            _game.RunFrame();
            var stage = world.Stage<ManualStage>($"S{i}");
            Assert.Single(stage.entries);
            stage.Complete();
        }

        // No frame runs after the last Complete, so the run has to finish within that call.
        Assert.True(world.manager.isInitializationFinished);
        Assert.Equal(1f, world.reports[^1].value);
        for (int i = 0; i < pattern.Length; i++)
            Assert.Equal(pattern[i] == 'o' ? 1 : 0, world.Stage<ManualStage>($"S{i}").entries.Count);
    }

    [Fact]
    public void AllStagesCompleteFinishesAtOnceAndCompletesAfterTheFinalizationDelay()
    {
        var world = new StartupWorld(_game, Pattern("...")).Load();

        _game.RunFrame();
        float start = Time.time;

        Assert.True(world.manager.isInitializationFinished);
        Assert.Equal([(start, 1f)], world.reports);
        // Four frames are 0.4 second, still short of the 0.5 second delay; the fifth reaches it.
        // The start-up scene is gone one frame later.
        _game.RunFrames(4);
        Assert.Empty(world.completions);
        _game.RunFrame();
        Assert.Equal(start + 0.5f, Assert.Single(world.completions), 3);
        _game.RunFrame();
        Assert.False(SceneManager.IsLoaded(StartupWorld.SceneName));
        Assert.All(world.manager.stages, s => Assert.Empty(((ManualStage)s!).entries));
    }

    [Fact]
    public void AnEnterDelayCountsGameSecondsFromThePreviousCompletion()
    {
        var world = new StartupWorld(_game, ("A", StartupWorld.Manual()), ("B", StartupWorld.Manual(enterDelay: 3))).Load();
        _game.RunFrames(2);
        var b = world.Stage<ManualStage>("B");

        world.Stage<ManualStage>("A").Complete();
        float completed = Time.time;
        // 29 frames are 2.9 seconds, just short of the delay. Two more go past 3 seconds with room
        // for rounding in the summed frame times, and the entry time is compared to one decimal.
        _game.RunFrames(29);
        Assert.Empty(b.entries);
        _game.RunFrames(2);

        Assert.Equal(completed + 3f, Assert.Single(b.entries), 1);
    }

    [Fact]
    public void AStageCompletedWhileItsDelayRunsIsNeverEntered()
    {
        var world = new StartupWorld(_game, ("A", StartupWorld.Manual(enterDelay: 3)), ("B", StartupWorld.Manual())).Load();
        var a = world.Stage<ManualStage>("A");
        _game.RunFrames(5);

        a.Complete();
        // Four seconds outlast the three-second delay, so an entry that was still scheduled would
        // show up here.
        _game.RunFrames(40);

        Assert.Empty(a.entries);
        Assert.Single(world.Stage<ManualStage>("B").entries);
    }

    [Fact]
    public void TheMonitorReportsEveryFifthOfASecondUntilTheRunFinishes()
    {
        var world = new StartupWorld(_game, Pattern("o")).Load();
        _game.RunFrame();
        float start = Time.time;

        _game.RunFrames(10);
        world.Stage<ManualStage>("S0").Complete();
        _game.RunFrames(10);

        var times = world.reports.Select(r => r.time - start).ToArray();
        // One second of waiting gives six reports, from 0 to 1 in steps of 0.2. Completing the
        // stage adds a seventh at the same moment with value 1, and the ten frames after it add
        // none.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], times, new Near());
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 1f], world.reports.Select(r => r.value));
    }

    /// <summary>
    /// Weights 3 and 1 with the first stage complete give 3 / 4 = 0.75. When the weights add up to
    /// zero, progress is 0 until the run finishes, and not the NaN that 0 / 0 would give.
    /// </summary>
    [Theory]
    [InlineData("..oo", "1111", 0.5f)]
    [InlineData(".o", "31", 0.75f)]
    [InlineData(".o", "00", 0f)]
    public void ProgressIsTheWeightedShareOfCompleteStages(string pattern, string weights, float expected)
    {
        var world = new StartupWorld(_game, Pattern(pattern, weights)).Load();
        _game.RunFrames(5);

        Assert.All(world.reports, r => Assert.Equal(expected, r.value));

        // No frame runs between these calls, so in ..oo the last stage completes without having
        // been entered.
        for (int i = 0; i < pattern.Length; i++) world.Stage<ManualStage>($"S{i}").Complete();
        Assert.Equal(1f, world.reports[^1].value);
        Assert.DoesNotContain(world.reports, r => float.IsNaN(r.value));
    }

    [Fact]
    public void StartWaitsForLocalization()
    {
        // Reload brings the scene up without loading the content, so the run must hold back and
        // send no report until LoadContent is called.
        var world = new StartupWorld(_game, Pattern("o")).Reload();
        _game.RunFrames(3);
        Assert.Empty(world.reports);

        _game.LoadContent();
        _game.RunFrames(2);

        Assert.Single(world.Stage<ManualStage>("S0").entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAgreementAnswerQuitsOrCompletesAndSchedulesTheNextStageInTheSameCall(bool accept)
    {
        WriteAgreementAssets();
        var world = new StartupWorld(_game, ("Agreement", Agreement()), ("Next", StartupWorld.Manual())).Load();
        _game.RunFrames(2);
        var agreement = world.Stage<AgreementStage>("Agreement");
        var next = world.Stage<ManualStage>("Next");

        // The answer takes effect before Invoke returns. Accepting stores the agreement and moves
        // the manager to stage 1, which is entered on the next frame; refusing asks the
        // application to quit and leaves the manager on stage 0.
        _game.loop.assets.Get<BoolEvent>("Agreement").Invoke(accept);

        Assert.Equal(!accept, Application.quitRequested);
        Assert.Equal(accept, agreement.isComplete);
        Assert.Equal(accept, _game.loop.assets.Get<GameSettings>("Settings").legalAgreement);
        Assert.Equal(accept ? 1 : 0, world.manager.currentStage);
        _game.RunFrame();
        Assert.Equal(accept ? 1 : 0, next.entries.Count);
    }

    [Fact]
    public void TheIntroPlaysOnTheFirstStartAndIsSkippedOnTheNext()
    {
        _game.WriteContent("assets/IntroComplete.json", """{ "$type": "Kestrune.Common.Events.Event", "$name": "IntroComplete" }""");
        _game.WriteContent("scenes/Intro.scene.json", """{ "objects": [ { "name": "Film" } ] }""");
        var world = new StartupWorld(_game, ("Intro", StartupWorld.Kind<IntroSceneStage>("""
            "_prefsKey": "introSeen", "_scene": { "m_ScenePath": "scenes/Intro.scene.json" },
            "_introCompleteEvent": { "$asset": "IntroComplete" }
            """))).Load();
        var introComplete = _game.loop.assets.Get<Event>("IntroComplete");

        Assert.True(_game.RunUntil(() => SceneManager.IsLoaded("Intro"), 10));
        var intro = world.Stage<IntroSceneStage>("Intro");
        _game.RunFrames(5);
        Assert.False(intro.isComplete);
        introComplete.Invoke();
        // The event alone does not complete the stage: the intro scene has to be unloaded first,
        // which takes further frames.
        Assert.False(intro.isComplete);
        Assert.True(_game.RunUntil(() => intro.isComplete, 10));
        Assert.False(SceneManager.IsLoaded("Intro"));
        // The key must reach the file on disk, because a later start reads it to skip the intro.
        Assert.Contains("introSeen", File.ReadAllText(DataFolders.preferencesPath));
        // Firing again after completion must not cause a warning.
        introComplete.Invoke();
        _game.RunFrames(2);
        Assert.Empty(_game.Logged(LogLevel.Warning));

        // Stands for the next start: the same world comes up again with the stored preference in
        // place.
        world.Reload();
        var entered = new List<string>();
        Entered(world.Stage<IntroSceneStage>("Intro"), entered);
        _game.RunFrames(5);

        Assert.Empty(entered);
        Assert.False(SceneManager.IsLoaded("Intro"));
        Assert.True(world.manager.isInitializationFinished);
    }

    [Fact]
    public void ASceneLoadStageCompletesWhenItsLoadEnds()
    {
        _game.WriteContent("scenes/Extra.scene.json", """{ "objects": [ { "name": "Extra" } ] }""");
        var world = ExtraSceneWorld();
        var stage = world.Stage<SceneLoadStage>("Load");
        _game.RunFrames(2);
        Assert.False(stage.isComplete);

        Assert.True(_game.RunUntil(() => stage.isComplete, 10));

        Assert.Equal(1f, stage.progress);
        Assert.True(SceneManager.IsLoaded("Extra"));
        // The scene is loaded beside the start-up scene, which must survive so that the later
        // stages can run.
        Assert.True(SceneManager.IsLoaded(StartupWorld.SceneName));
        Assert.Empty(_game.Logged(LogLevel.Error));
        Assert.Null(Application.startupFailure);
        _game.RunFrame();
        Assert.Single(world.Stage<ManualStage>("After").entries);
    }

    // The later stages need the scene, so start-up stops on it with one error naming the file and the reason.
    [Theory]
    [InlineData(null, "Scene Extra not found: no file ")]
    [InlineData("""{ "objects": [ """, "malformed JSON")]
    [InlineData("""[ { "name": "Extra" } ]""", "a scene file is an object with an \"objects\" array")]
    public void ASceneThatFailsToLoadFailsStartUpAndStopsThere(string? sceneFile, string reason)
    {
        // For null no file is written, which is the missing-file case.
        if (sceneFile is not null) _game.WriteContent("scenes/Extra.scene.json", sceneFile);
        var world = ExtraSceneWorld();
        var stage = world.Stage<SceneLoadStage>("Load");

        Assert.True(_game.RunUntil(() => Application.startupFailure is not null, 10));
        // Gives the manager time to move on wrongly before the checks that it stayed on the failed
        // stage.
        _game.RunFrames(3);

        var failure = Application.startupFailure!;
        Assert.Contains(reason, failure);
        Assert.Contains(Path.Combine("scenes", "Extra.scene.json"), failure);
        // Exactly one error is expected, with the same text as the recorded failure.
        Assert.Equal([failure], _game.Logged(LogLevel.Error).Select(e => e.message));
        Assert.False(stage.isComplete);
        Assert.Empty(world.Stage<ManualStage>("After").entries);
        Assert.False(world.manager.isInitializationFinished);
    }

    /// <summary>
    /// The scene file has to be written before this call. The After stage shows whether the run got
    /// past the load.
    /// </summary>
    StartupWorld ExtraSceneWorld() => new StartupWorld(_game, ("Load", StartupWorld.Kind<SceneLoadStage>("""
        "_scene": { "m_ScenePath": "scenes/Extra.scene.json" }
        """)), ("After", StartupWorld.Manual())).Load();

    [Fact]
    public void AnOverlayOverALoadedSceneDoesNothing()
    {
        _game.WriteContent("scenes/City.scene.json", """{ "objects": [ { "name": "Map" } ] }""");
        _game.WriteContent("scenes/Resume.scene.json", """{ "objects": [ { "name": "Welcome back" } ] }""");
        SceneManager.LoadScene("City");

        var first = InitializationManager.BeginOverlayInitialization("Resume");
        Assert.True(_game.RunUntil(() => first!.isDone, 10));
        // Resume is already loaded, so this call returns null and no second copy appears in the
        // scene list.
        var second = InitializationManager.BeginOverlayInitialization("Resume");
        _game.RunFrames(3);

        Assert.Null(second);
        Assert.Equal(["City", "Resume"], SceneManager.loadedScenes.Select(s => s.name));
    }

    /// <summary>
    /// The folder and the whole extension are dropped, so .scene.json goes as well as .unity, and a
    /// bare name is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("scenes/LoadingScene.scene.json", "LoadingScene")]
    [InlineData("Assets/Scenes/Intro.unity", "Intro")]
    [InlineData("Game", "Game")]
    [InlineData("", "")]
    public void ASceneReferenceNamesTheSceneByItsFileName(string path, string expected) =>
        Assert.Equal(expected, new SceneReference(path).SceneName);

    /// <summary>
    /// Frame times are sums of floats, so times less than 0.01 second apart count as equal.
    /// </summary>
    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < Frame / 10;

        /// <summary>
        /// Values that compare equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
