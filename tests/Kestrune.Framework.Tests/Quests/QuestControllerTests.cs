using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Quests;

public sealed class QuestControllerTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    QuestController Controller(QuestEvent? claimed)
    {
        var obj = new SceneObject("Milestones");
        var controller = obj.AddComponent<QuestController>();
        controller.events.onQuestClaimed = claimed;
        return controller;
    }

    // Whoever hears the claim counts the live quests with the claimed one still among them.
    [Fact]
    public void AClaimIsAnnouncedWhileTheQuestIsStillLiveThenTheQuestLeaves()
    {
        var channel = _game.loop.assets.Create<QuestEvent>("Claimed");
        var controller = Controller(channel);
        Quest first = new("first"), second = new("second");
        controller.Add(first);
        controller.Add(second);
        var heard = new List<string>();
        channel.RegisterListener(q => heard.Add($"channel {q} of {controller.activeQuestCount}"));
        controller.onQuestClaimed.AddListener(q => heard.Add($"scene {q} of {controller.activeQuestCount}"));

        controller.Claim(first);

        Assert.Equal(["channel first of 2", "scene first of 2"], heard);
        Assert.Equal([second], controller.quests);
    }

    [Fact]
    public void AQuestNotOnTheListIsNotClaimed()
    {
        var controller = Controller(null);
        var heard = new List<Quest>();
        controller.onQuestClaimed.AddListener(heard.Add);

        controller.Claim(new Quest("stray"));

        Assert.Empty(heard);
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message == "Quest stray is not on the list while claiming!");
    }

    // Each load of the scene offers the designer's standing quests afresh, ahead of any added later; claiming one
    // takes it off like any other.
    [Fact]
    public void StandingQuestsAreLiveFromTheStartOfEachLoad()
    {
        _game.WriteContent("scenes/Standing.scene.json", """
            { "objects": [ { "name": "Milestones", "components": [
                { "$type": "Kestrune.Common.Quests.QuestController", "_standingQuests": [ "grow", "build" ] } ] } ] }
            """);
        for (int load = 0; load < 2; load++)
        {
            Assert.NotNull(SceneManager.LoadScene("Standing"));
            _game.RunFrame();
            var controller = Assert.Single(SceneManager.FindObjectsOfType<QuestController>());
            controller.Add(new Quest("added"));
            Assert.Equal(["grow", "build", "added"], controller.quests.Select(q => q.description));

            controller.Claim(controller.quests[0]);

            Assert.Equal(["build", "added"], controller.quests.Select(q => q.description));
        }
    }
}
