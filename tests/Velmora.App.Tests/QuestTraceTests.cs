using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;

namespace Velmora.App.Tests;

/// <summary>
/// The headless trace's quest lines over a game scene of the test's own: one controller whose factory offers "Build
/// {target} huts" (10, then 15 at the next level) and then "Raise {target} farms" (4), saved by its persister into
/// an in-memory store, so a reload of the scene stands for a restart.
/// </summary>
public sealed class QuestTraceTests : IDisposable
{
    const string Hut = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    const string Farm = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";

    readonly TempFolder _folder = new();
    readonly StringWriter _output = new();
    readonly HeadlessHost _host;

    public QuestTraceTests()
    {
        WriteContent("assets/Hut.json", """{ "$type": "Kestrune.Common.Quests.CompositeSubject", "$name": "Hut" }""");
        WriteContent("assets/Farm.json", """{ "$type": "Kestrune.Common.Quests.CompositeSubject", "$name": "Farm" }""");
        WriteDefinition("Huts", Hut, "Hut", "Build {target} huts", target: 10);
        WriteDefinition("Farms", Farm, "Farm", "Raise {target} farms", target: 4);
        WriteContent("assets/Milestones.json", """
            { "$type": "Kestrune.Common.Quests.QuestFactory", "$name": "Milestones", "_identifier": "cccccccccccccccccccccccccccccccc",
              "NumberToPopulate": 1, "_quests": [ { "$asset": "Huts" }, { "$asset": "Farms" } ] }
            """);
        WriteContent("assets/Store.json", """{ "$type": "Kestrune.Common.Quests.QuestStateCollection", "$name": "Store" }""");
        WriteContent($"scenes/{EconomyTrace.GameSceneName}.scene.json", """
            { "objects": [ { "name": "Quests", "components": [
              { "$type": "Kestrune.Common.Quests.QuestPersister", "_state": { "$asset": "Store" }, "_persistOnStart": true,
                "_elements": { "$ref": "Quests", "$component": "Kestrune.Common.Quests.QuestController" } },
              { "$type": "Kestrune.Common.Quests.QuestController", "_questFactories": [ { "$asset": "Milestones" } ] } ] } ] }
            """);
        _host = new HeadlessHost(new PlatformOptions
        {
            applicationFolder = Launcher.ApplicationFolder,
            dataDirectory = _folder.Combine("data"),
            contentDirectory = _folder.Combine("content"),
            logToConsole = false,
        });
        Assert.True(Launcher.Boot(_host.loop, EconomyTrace.GameSceneName, TextWriter.Null, TextWriter.Null));
        // Attached as the launcher attaches it: with the game scene, before its first frame, and kept over reloads.
        SceneManager.DontDestroyOnLoad(EconomyTrace.Attach(_output).sceneObject);
        _host.RunFrame();
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    void WriteContent(string path, string json)
    {
        var file = _folder.Combine("content", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    void WriteDefinition(string name, string identifier, string subject, string description, double target) =>
        WriteContent($"assets/{name}.json", $$"""
            { "$type": "Kestrune.Common.Quests.QuestDefinition", "$name": "{{name}}", "_identifier": "{{identifier}}", "_maxLevel": 3,
              "_context": { "activity": 0, "subject": { "$asset": "{{subject}}" }, "progressType": "Incremental" },
              "_target": { "_baseValue": {{target}}, "_scaleStep": 5, "_scalingType": "Linear" },
              "_description": { "default": "{{description}}" } }
            """);

    static QuestController controller => Assert.Single(SceneManager.FindObjectsOfType<QuestController>());

    void Report(string subject, double value) =>
        controller.OnProgressEvent(new QuestContext(0, _host.loop.assets.Get<CompositeSubject>(subject)), value);

    string[] QuestLines() => _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
        .Where(line => line.StartsWith("Quest") || line.StartsWith("No quest")).ToArray();

    // Updates are not told; a quest is told once when it completes, however far past its target the reports go,
    // and it stays on offer, since the trace claims nothing.
    [Theory]
    [InlineData(new double[] { 4 }, new string[] { })]
    [InlineData(new double[] { 4, 6 }, new[] { "Quest completed: Build 10 huts (10 / 10)" })]
    [InlineData(new double[] { 12, 3 }, new[] { "Quest completed: Build 10 huts (12 / 10)" })]
    public void EachCompletionIsToldOnceAndNothingIsClaimed(double[] reports, string[] told)
    {
        foreach (var value in reports) Report("Hut", value);
        _host.RunFrames(2);

        Assert.Equal(["Quest on offer: Build 10 huts (0 / 10)", .. told], QuestLines());
        Assert.Equal(["Build 10 huts"], controller.quests.Select(q => q.description));
    }

    [Fact]
    public void AClaimElsewhereIsFollowedByTheQuestAddedInItsPlaceWithItsProgress()
    {
        Report("Farm", 3);
        Report("Hut", 10);
        controller.Claim(controller.GetQuest(0));

        Assert.Equal(["Quest on offer: Build 10 huts (0 / 10)", "Quest completed: Build 10 huts (10 / 10)",
            "Quest added: Raise 4 farms (3 / 4)"], QuestLines());
    }

    // The store outlives the scene as the save file outlives a run: the reloaded scene's offer shows the kept
    // progress, and the closing lines match it, so a run's end and the next run's start compare line for line.
    [Fact]
    public void AReloadedGameSceneShowsTheKeptProgressOnOfferAsTheLastRunEndedIt()
    {
        Report("Hut", 4);
        var trace = Assert.Single(SceneManager.FindObjectsOfType<EconomyTrace>());
        trace.Finish();

        Assert.NotNull(SceneManager.LoadScene(EconomyTrace.GameSceneName));
        _host.RunFrame();

        Assert.Equal(["Quest on offer: Build 10 huts (0 / 10)", "Quest at the end: Build 10 huts (4 / 10)",
            "Quest on offer: Build 10 huts (4 / 10)"], QuestLines());
        Report("Hut", 6);
        Assert.Equal("Quest completed: Build 10 huts (10 / 10)", QuestLines()[^1]);
    }

    // The quit's save holds the progress as quitting began; frames that wait for the disk may still move it.
    [Fact]
    public void TheClosingLinesAreTheQuestsAsQuittingBegan()
    {
        Report("Hut", 4);
        _host.Run(_host.framesRun + 1);
        Report("Hut", 2);
        Assert.Single(SceneManager.FindObjectsOfType<EconomyTrace>()).Finish();

        Assert.Equal("Quest at the end: Build 10 huts (4 / 10)", QuestLines()[^1]);
    }
}
