using Kestrune.Framework.Tests.Persistence;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>A controller's two factories saved into its one store and read back by a fresh game.</summary>
public sealed class QuestPersisterTests : IDisposable
{
    readonly List<GameFixture> _games = [];

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
    }

    QuestControllerScene Run(string? savedStore = null)
    {
        var game = new GameFixture();
        _games.Add(game);
        return new QuestControllerScene(game, c => c.Definition("A").Definition("B").Definition("C", subject: "Farm"),
            ("F", 1, ["A", "B"]), ("G", 1, ["C"])).Start(savedStore);
    }

    [Fact]
    public void RecordsLevelsAndTheQuestsOnOfferSurviveARestart()
    {
        var first = Run();
        first.Report("Hut", 4);
        first.Report("Farm", 2);
        first.controller.Claim(first.Live("A"));
        var offered = first.live;
        var saved = SaveJson.Write(first.store);
        _games[0].Dispose();
        _games.Clear();

        var second = Run(saved);

        Assert.Equal(offered, second.live);
        Assert.Equal((2, 1, 1), (second.content["A"].level, second.content["B"].level, second.content["C"].level));
        Assert.Equal([4d, 2d], second.controller.quests.Select(q => q.currentValue));
        second.Report("Hut", 1);
        Assert.Equal((2, 5d), (second.store.GetState(QuestContent.Id("A")).Level, second.store.GetState(QuestContent.Id("A")).Value));
        Assert.Equal(5d, second.store.GetState(QuestContent.Id("B")).Value);
    }
}
