/*
 * Plays era progress into one running game, saves it, and checks that a second game started on a
 * copy of the data folder reports the same progress. Progress turns the live eras into text lines,
 * so two games can be compared after the first is gone. It and Asset read whichever game is
 * current, so they must be called while the intended game is running. The copy in the temp folder
 * carries the save from one game to the next.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>Eras, chapters and discoveries of the shipped game through the player's save file and a restart.</summary>
public sealed class EraSaveFileTests
{
    /// <summary>
    /// Hands back a running game that the caller must dispose; prepareDataFolder is passed on to
    /// the game, which is how the second start receives the saved files.
    /// </summary>
    static ShippedGame Started(Action<string>? prepareDataFolder = null)
    {
        var game = new ShippedGame("LoadingScene", prepareDataFolder);
        try
        {
            // Saving must be enabled before a test may save. Both patterns are false on null, so
            // polling before the objects exist just continues, and the problems are joined only
            // after the wait, so the message includes those met during it.
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true }
                && SceneManager.FindObjectOfType<ErasController>() is not null, 6000), string.Join("\n", game.problems));
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            // The caller's using has no game yet when the wait fails, so it has to be disposed
            // here.
            game.Dispose();
            throw;
        }
    }

    static T Asset<T>(string name) where T : Platform.Assets.DataAsset => GameLoop.current!.assets.Get<T>(name);

    /// <summary>What a reload must bring back: each era's stage and chapter, each chapter's record, the badge, the discoveries.</summary>
    static List<string> Progress()
    {
        var eras = SceneManager.FindObjectOfType<ErasController>()!;
        var seen = new List<string>();
        foreach (var era in eras.eras)
        {
            seen.Add($"{era.name} {era.status} chapter {era.chapterIndex} {era.chapter?.name}");
            foreach (var chapter in era.chapters)
                seen.Add($"{chapter.name} {chapter.counter} {chapter.reward?.state} {chapter.premiumReward?.state}");
            foreach (var discovery in era.discoveries)
                seen.Add($"{discovery.name} level {discovery.level} researching {discovery.IsUnderResearch()}");
        }
        seen.Add($"badge {Asset<BadgeEvent>("EraChapterRewards").value}");
        return seen;
    }

    [Fact]
    public void AReloadKeepsErasChaptersChestsBadgeAndDiscoveries()
    {
        List<string> saved;
        DateTime deadline;
        string copy = Path.Combine(Path.GetTempPath(), "velmora-eras-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This block ends the first game before the second starts, since both are looked up
            // through the same static entry points.
            using (var game = Started())
            {
                var eras = SceneManager.FindObjectOfType<ErasController>()!;
                var stone = eras.current!;
                // Three claims, with the era's milestone quests still live: the first chapter fills, the second begins.
                for (int claim = 0; claim < 3; claim++) eras.OnMilestoneQuestClaimed(null);
                stone.chapter!.Increment();
                var forestry = Asset<Discovery>("Forestry");
                eras.Research(forestry);
                Asset<Discovery>("Masonry").Discover();
                saved = Progress();
                // The research deadline is kept apart because the progress lines only say whether
                // research is running, not when it ends.
                deadline = Asset<EraState>("StoneAgeState").GetState(forestry).timeout;

                var controller = SceneManager.FindObjectOfType<SerializerController>()!;
                controller.SaveState();
                // SaveState can return with the save still pending, so copying without this wait
                // could take an incomplete save.
                Assert.True(game.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
                CopyFolder(game.dataFolder, copy);
            }
            // Fixed expectations prove the play changed something; otherwise two untouched games
            // would compare equal. Three claims leave StoneAgeHunters at 3 with its reward
            // unlocked, and the single Increment puts StoneAgeSettlers at 1.
            Assert.Contains("StoneAge Ongoing chapter 1 StoneAgeSettlers", saved);
            Assert.Contains("StoneAgeHunters 3 Unlocked Closed", saved);
            Assert.Contains("StoneAgeSettlers 1 Closed Closed", saved);
            Assert.Contains("Forestry level 0 researching True", saved);

            using var restored = Started(folder => CopyFolder(copy, folder));

            Assert.Equal(saved, Progress());
            var state = GameLoop.current!.assets.Get<GameState>("GameState");
            var eraStates = SceneManager.FindObjectOfType<ErasController>()!.eras.Select(era => (EraState?)Asset<EraState>(era.name + "State")).ToList();
            Assert.Equal(eraStates, state.erasStates);
            Assert.Equal(deadline, eraStates[0]!.GetState(Asset<Discovery>("Forestry")).timeout);
            Assert.All(restored.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
        }
        finally
        {
            // The folder is missing if the test failed before copying. The restored game is
            // disposed on leaving the try block, so before this runs.
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Folders are created only for the files in them, so empty ones are not copied; files already
    /// at the target are overwritten.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
