using Kestrune.Common.Quests;
using Platform.Scenes;

namespace Velmora.App.Tests;

/// <summary>The headless trace over the shipped game, as a headless run prints it.</summary>
public sealed class EconomyTraceTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly StringWriter _output = new();
    readonly StringWriter _error = new();

    public void Dispose() => _folder.Dispose();

    string[] OutputLines() => _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    // The trace learns of buildings, warehouses and workers from the territory's dispatches instead of walking the
    // scene every frame; the road of a fresh game's first delivery is the one the walking trace told.
    [Fact]
    public void AFreshGameTellsTheRoadOfItsFirstDelivery()
    {
        Assert.Equal(ExitCodes.Success, Launcher.Run(["--headless", "--frames", "900", "--data-dir", _folder.Combine("data")], _output, _error));

        var lines = OutputLines();
        int first = Array.IndexOf(lines, "First delivery:");
        Assert.True(first >= 0, string.Join("\n", lines));
        Assert.Equal([
            "First delivery:",
            "  production: Well on tile 1513 produced 2 Water",
            "  trip: Worker from tile 1513 to tile 1515, carrying 2 Water",
            "  sink: Townhall depot on tile 1515 took 2 Water",
            "  bank: Water now 22",
        ], lines[first..(first + 5)]);
        Assert.Contains(lines, line => line.StartsWith("Balances at 10 s: "));
        Assert.Contains(lines, line => line.StartsWith("Balances rose: "));
    }

    // Whatever quests the content offers: every controller's live quests are on offer in the trace, and those a
    // claim brings in are told as added.
    [Fact]
    public void TheShippedGameTellsEveryControllersQuestsOnOfferAndThoseAClaimAdds()
    {
        using var game = new ShippedGame("LoadingScene");
        // Attached as the launcher attaches it; the loading scene brings the game scene in a few frames later.
        EconomyTrace? trace = null;
        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.name != EconomyTrace.GameSceneName || trace is not null) return;
            trace = EconomyTrace.Attach(_output);
            SceneManager.DontDestroyOnLoad(trace.sceneObject);
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
        try
        {
            Assert.True(game.host.RunUntil(() => OutputLines().Any(l => l.StartsWith(QuestTrace.OnOffer) || l == "No quest on offer."), 3000));

            var controllers = SceneManager.FindObjectsOfType<QuestController>();
            var offered = controllers.SelectMany(c => c.quests).ToList();
            Assert.NotEmpty(offered);
            Assert.Equal(offered.Select(q => QuestTrace.Line(QuestTrace.OnOffer, q)), OutputLines().Where(l => l.StartsWith(QuestTrace.OnOffer)));

            var claimed = offered[0];
            controllers.First(c => c.quests.Contains(claimed)).Claim(claimed);
            game.host.RunFrame();

            // Standing quests are not refilled, so today's content adds none; a factory's quests refill the claim.
            var added = controllers.SelectMany(c => c.quests).Where(q => !offered.Contains(q));
            Assert.Equal(added.Select(q => QuestTrace.Line(QuestTrace.Added, q)), OutputLines().Where(l => l.StartsWith(QuestTrace.Added)));
            Assert.DoesNotContain(game.problems, p => p.Contains("[Error]") || p.Contains("[Exception]"));
        }
        finally
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
        }
    }
}
