using System.Globalization;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped game's two quest controllers on one running game: the era milestones and the daily objectives,
/// with the bank that pays and reports to them. Booted from the loading scene as the app boots, on a data folder
/// and a wall clock the caller owns.
/// </summary>
internal sealed class ShippedQuests
{
    ShippedQuests(ShippedGame game) => this.game = game;

    public ShippedGame game { get; }

    /// <summary>
    /// Boots the whole game on the folder and runs it until saving is on and the starting buildings stand. Standing
    /// still, the economy's clock is held from the moment it exists, so only what the test does moves a quest.
    /// </summary>
    public static ShippedQuests Launch(string dataFolder, ManualWallClock clock, bool standStill = true)
    {
        return new ShippedQuests(ShippedGame.Playable(dataFolder, clock, standStill));
    }

    /// <summary>The quests of a game the caller booted and runs.</summary>
    public static ShippedQuests Attach(ShippedGame game) => new(game);

    public MilestoneQuestController milestones => Assert.Single(SceneManager.FindObjectsOfType<MilestoneQuestController>());

    public QuestController daily => Assert.Single(SceneManager.FindObjectsOfType<QuestController>(), c => c is not MilestoneQuestController);

    public ObjectiveQuestFactory dailyFactory => Asset<ObjectiveQuestFactory>("DailyQuests");

    public ErasController eras => Assert.Single(SceneManager.FindObjectsOfType<ErasController>());

    public Bank bank => Asset<Bank>("Bank");

    public T Asset<T>(string name) where T : Platform.Assets.DataAsset => game.host.loop.assets.Get<T>(name);

    public double Balance(string resource) => bank.Get(Asset<ResourceConfig>(resource));

    public void Add(string resource, double amount) => bank.Add(currency.OfValue(amount, Asset<ResourceConfig>(resource)));

    /// <summary>The names of the live quests' definitions, in offer order.</summary>
    public static string[] Live(QuestController controller) => controller.quests.Select(q => q.definition!.name).ToArray();

    public static Quest Live(QuestController controller, string definition) =>
        Assert.Single(controller.quests, q => q.definition?.name == definition);

    /// <summary>Completes an earn quest by adding what its target still wants of its resource to the bank.</summary>
    public void Complete(Quest quest)
    {
        var resource = Assert.IsType<ResourceConfig>(quest.context.subject);
        if (!quest.isComplete) bank.Add(currency.OfValue(quest.targetValue - quest.currentValue, resource));
        Assert.True(quest.isComplete, $"{quest.definition!.name} is at {quest.progressDisplay}");
    }

    public void CompleteAndClaim(QuestController controller, string definition)
    {
        var quest = Live(controller, definition);
        Complete(quest);
        controller.Claim(quest);
    }

    /// <summary>Saves as the game does and waits for the file.</summary>
    public void Save()
    {
        var controller = Assert.Single(SceneManager.FindObjectsOfType<SerializerController>());
        controller.SaveState();
        Assert.True(game.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
    }

    /// <summary>
    /// What a reload must bring back, as lines: each factory's definitions with level and record, the quests on
    /// offer with their progress, and the daily track's deadline, points and chests.
    /// </summary>
    public List<string> Snapshot()
    {
        var lines = new List<string>();
        foreach (var controller in new[] { milestones, (QuestController)daily })
        {
            foreach (var info in controller.factoryIndex)
            {
                if (info is null) continue;
                var records = info.factory.progressRecords.ToDictionary(r => r.identifier, r => r.value);
                foreach (var definition in info.factory.quests)
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"{definition.name} level {definition.level} record {(records.TryGetValue(definition.identifier, out var value) ? value : double.NaN)}"));
            }
            // Offer order within a block follows claims, which a reload does not replay: the set on offer is what counts.
            lines.AddRange(controller.quests.Select(q => string.Create(CultureInfo.InvariantCulture, $"on offer {q.definition!.name} {q.currentValue}")).Order(StringComparer.Ordinal));
        }
        var factory = dailyFactory;
        lines.Add($"renewal {factory.renewalDeadline:O} points {factory.points}");
        lines.AddRange(Enumerable.Range(0, factory.rewardCount).Select(i => $"chest {i} {factory.GetReward(i).state}"));
        return lines;
    }
}
