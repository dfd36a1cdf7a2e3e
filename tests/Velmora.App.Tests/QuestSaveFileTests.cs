using System.Text;
using Kestrune.Common;
using Kestrune.Common.Quests;
using Kestrune.IncrementalEngine;
using Platform.Core;

namespace Velmora.App.Tests;

/// <summary>The shipped quests through the real save file: a fresh game on the same data folder plays on from them.</summary>
public sealed class QuestSaveFileTests : IDisposable
{
    const string DailyStoreType = "\"$type\":\"ObjectiveQuestStateCollection\"";

    readonly TempFolder _folder = new();
    readonly ManualWallClock _clock = new();

    // The economy's clock is shared by every game in the process: never leave it held.
    public void Dispose()
    {
        Engine.timeScale = 1f;
        _folder.Dispose();
    }

    string StateFile => Path.Combine(_folder.path, "state.json");

    /// <summary>
    /// Plays both controllers into every kind of saved state: levels raised, a record part way, points, and the
    /// daily chests opened, unlocked and closed; then saves.
    /// </summary>
    List<string> PlayAndSave()
    {
        var play = ShippedQuests.Launch(_folder.path, _clock);
        using var game = play.game;
        play.CompleteAndClaim(play.milestones, "StoneAgeEarnWood");
        play.Add("Stone", 4);
        foreach (var name in new[] { "DailyEarnCoins", "DailyEarnWood" }) play.CompleteAndClaim(play.daily, name);
        play.dailyFactory.ClaimReward(play.dailyFactory.GetReward(0));
        foreach (var name in new[] { "DailyEarnWater", "DailyEarnFish", "DailyEarnCoins" }) play.CompleteAndClaim(play.daily, name);
        var saved = play.Snapshot();
        // The chest's draw pays wood or stone, so the records' values vary; the reload must bring back whatever they are.
        Assert.Contains(saved, line => line.StartsWith("StoneAgeEarnWood level 2 record ", StringComparison.Ordinal));
        Assert.Contains(saved, line => line.StartsWith("on offer StoneAgeEarnStone ", StringComparison.Ordinal) && !line.EndsWith(" 0", StringComparison.Ordinal));
        var factory = play.dailyFactory;
        Assert.Equal((55, "Open Unlocked Closed"), (factory.points, string.Join(" ", Enumerable.Range(0, factory.rewardCount).Select(i => factory.GetReward(i).state))));
        play.Save();
        return saved;
    }

    [Fact]
    public void AFreshGameOnTheSameFolderOffersTheSavedQuestsWithTheirRecordsLevelsDeadlinePointsAndChests()
    {
        var saved = PlayAndSave();
        var text = Encoding.UTF8.GetString(new Obfuscator(SaveKey.current).Deobfuscate(File.ReadAllBytes(StateFile)).Span);
        Assert.Contains(DailyStoreType, text, StringComparison.Ordinal);

        var again = ShippedQuests.Launch(_folder.path, _clock);
        using var game = again.game;

        Assert.Equal(saved, again.Snapshot());
        Assert.All(game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
    }

    // A save whose daily store names a type the game state does not list for it is refused whole, with one error
    // naming the file and the type; the copy is set aside, never overwritten.
    [Fact]
    public void ASavedQuestStoreOfAnUnlistedTypeIsRefused()
    {
        PlayAndSave();
        var text = Encoding.UTF8.GetString(new Obfuscator(SaveKey.current).Deobfuscate(File.ReadAllBytes(StateFile)).Span);
        Assert.Contains(DailyStoreType, text, StringComparison.Ordinal);
        var tampered = Encoding.UTF8.GetBytes(text.Replace(DailyStoreType, "\"$type\":\"BankState\"", StringComparison.Ordinal));
        File.WriteAllBytes(StateFile, tampered);

        using var game = ShippedQuests.Launch(_folder.path, _clock).game;

        var refusal = Assert.Single(game.problems, problem => problem.Contains("Could not load the state from " + StateFile + ":", StringComparison.Ordinal));
        Assert.Contains("\"$type\" BankState is not a known save type for QuestStateCollection", refusal, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_folder.path, "state.json.corrupt-*"));
        Assert.Equal(tampered, File.ReadAllBytes(aside));
    }
}
