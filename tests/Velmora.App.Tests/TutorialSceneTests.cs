/*
 * Plays the shipped tutorial in one game, saves it in the middle of its second action, and boots a
 * second game on a copy of the saved data to check that it resumes there. The test drives the
 * tutorial by invoking the game's own event assets, and reads progress as a line of text from
 * States. One log listener spans both games, so the tutorial messages of the first run and of the
 * resumed run end up in the same list.
 */
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped tutorial: begun by the first tile selection, moved on by the game's own channels, resumed after a restart.</summary>
public sealed class TutorialSceneTests
{
    /// <summary>
    /// Boots from the loading scene and returns once saving is enabled and at least five production
    /// buildings exist. If that fails, the game is disposed here, because the caller never receives
    /// it and could not do so.
    /// </summary>
    static ShippedGame Started(Action<string>? prepareDataFolder = null)
    {
        var game = new ShippedGame("LoadingScene", prepareDataFolder);
        try
        {
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5
                && SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true }, 6000), string.Join("\n", game.problems));
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    static string States(ActionSequenceRunner runner) =>
        string.Join(" ", runner.sequence!.actions.Select(a => $"{a.name}:{a.state}")) + $" @{runner.currentIndex}";

    [Fact]
    public void ATutorialLeftAtItsSecondActionResumesThereAfterAReloadThroughTheSaveFile()
    {
        // The first game deletes its own data folder when it is disposed, so the save has to be
        // kept in a folder that outlives it.
        string copy = Path.Combine(Path.GetTempPath(), "velmora-tutorial-save-" + Guid.NewGuid().ToString("N"));
        var messages = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.message.StartsWith("Tutorial message", StringComparison.Ordinal)) messages.Add(entry.message);
        }
        Log.messageLogged += OnLogged;
        try
        {
            using (var game = Started())
            {
                var runner = Assert.Single(SceneManager.FindObjectsOfType<ActionSequenceRunner>());
                Assert.Equal("StartConstruction:None FinishConstruction:None @-1", States(runner));

                var controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
                // Takes the first cell on which the named plan is available and has stages to
                // build; First throws if the map offers none.
                var (tile, plan) = controller.map!.cells
                    .Select(cell => (cell, plan: controller.GetAvailablePlans(cell).FirstOrDefault(p => p.stages > 0 && p.name == "WoodcutterPlan")))
                    .First(pair => pair.plan is not null);
                // The selection event carries a scene object, so the view that shows the chosen
                // cell has to be found first.
                var view = SceneManager.FindObjectsOfType<TileView>().First(v => v.tileData == tile);
                game.host.loop.assets.Get<SceneObjectEvent>("TileSelected").Invoke(view.sceneObject);
                game.host.RunFrames(2);
                Assert.Equal("StartConstruction:Running FinishConstruction:None @0", States(runner));

                game.host.loop.assets.Get<ConstructionEvent>("ConstructionRequested").Invoke(tile, plan!);
                game.host.RunFrames(2);
                Assert.Equal("StartConstruction:Complete FinishConstruction:Running @1", States(runner));

                var saver = SceneManager.FindObjectOfType<SerializerController>()!;
                saver.SaveState();
                // The save may still be pending after SaveState returns; copying before it
                // finishes could miss the new state.
                Assert.True(game.host.RunUntil(() => !saver.serializer.isSavePending, 6000), "the save never finished");
                // Must happen inside the using block, while the first game's data folder still
                // exists.
                CopyFolder(game.dataFolder, copy);
            }
            Assert.Equal(2, messages.Count);

            // The copy is put in place before the game boots, so start-up finds it as its own
            // earlier save.
            using var restored = Started(folder => CopyFolder(copy, folder));

            var resumed = Assert.Single(SceneManager.FindObjectsOfType<ActionSequenceRunner>());
            Assert.Equal("StartConstruction:Complete FinishConstruction:Running @1", States(resumed));
            // The stored states are checked as well as the runner, so the resumed position and the
            // state asset must agree.
            var store = restored.host.loop.assets.Get<ActionSequenceState>("TutorialState");
            Assert.Equal([ActionSequence.ActionState.Complete, ActionSequence.ActionState.Running], Enumerable.Range(0, store.Count).Select(store.GetStateAt));
            // The running action begins again from its first step, which is shown again.
            Assert.Equal(3, messages.Count);
            // Index 1 is the last message of the first game and index 2 the only one from the
            // second, so equal texts mean the same step was shown again.
            Assert.Equal(messages[1], messages[2]);
            // Tolerates this one kind of problem and no other; an empty list passes too.
            Assert.All(restored.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
        }
        finally
        {
            Log.messageLogged -= OnLogged;
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Copies files with their relative paths and replaces those already there. Folders are made
    /// only as files need them, so empty ones are not carried over.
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
