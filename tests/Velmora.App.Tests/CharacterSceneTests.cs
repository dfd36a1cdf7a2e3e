/*
 * Plays the shipped game's scenes headlessly and checks what its characters look like after a
 * reload, a faint and a change of era. Started builds the game and steps frames until the scene is
 * populated, and each test disposes the game it gets. The tests then drive controllers found in
 * the scene directly and compare materials, models and animator flags before and after. The reload
 * test runs two games in turn, carrying the first one's data folder to the second through a
 * temporary copy.
 */
using Kestrune.Common.Persistence;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>The people's look in the shipped game: the chosen ethnicity through a restart, the fainted look, the era's models.</summary>
public sealed class CharacterSceneTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The optional callback is handed to
    /// the game's constructor, so a test can fill the data folder with an earlier save.
    /// </summary>
    static ShippedGame Started(string scene, Action<string>? prepareDataFolder = null)
    {
        var game = new ShippedGame(scene, prepareDataFolder);
        try
        {
            // Five production buildings mark the town as placed. LoadingScene must also have
            // saving enabled, because the reload test saves right after this returns; other scenes
            // skip that condition. If 6000 frames pass first, the assertion fails with the game's
            // logged problems as its message.
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5
                && (scene != "LoadingScene" || SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true }), 6000),
                string.Join("\n", game.problems));
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            // A failed wait throws before the caller's using has a game to dispose, so it is
            // released here and the failure passed on.
            game.Dispose();
            throw;
        }
    }

    /// <summary>The skin each character in the scene wears: workers, carriers and the portraits.</summary>
    static List<string?> Skins() =>
        [.. SceneManager.FindObjectsOfType<CharacterAppearance>().Select(c => c.appearances[0].renderers![0].renderer!.GetSharedMaterial(0)?.name)];

    [Fact]
    public void AReloadThroughTheSaveFileKeepsTheEthnicityOnEveryCharacter()
    {
        // The GUID gives each run its own folder, so parallel or aborted runs can't mix their
        // saves.
        string copy = Path.Combine(Path.GetTempPath(), "velmora-ethnicity-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = Started("LoadingScene"))
            {
                // Checking the starting skin first proves that the later SkinDeep comes from the
                // call and not from a default.
                Assert.All(Skins(), skin => Assert.Equal("SkinFair", skin));
                SceneManager.FindObjectOfType<EthnicityHandler>()!.SetEthnicity(2);
                Assert.All(Skins(), skin => Assert.Equal("SkinDeep", skin));

                var controller = SceneManager.FindObjectOfType<SerializerController>()!;
                controller.SaveState();
                // SaveState leaves the save pending, so frames must run until it has finished;
                // copying earlier could take an incomplete save.
                Assert.True(game.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
                // The copy is made while the first game still exists, so it doesn't depend on the
                // data folder outliving disposal.
                CopyFolder(game.dataFolder, copy);
            }

            using var restored = Started("LoadingScene", folder => CopyFolder(copy, folder));

            Assert.Equal(2, SceneManager.FindObjectOfType<EthnicityHandler>()!.currentEthnicity);
            var skins = Skins();
            Assert.True(skins.Count > 10, $"only {skins.Count} characters");
            Assert.All(skins, skin => Assert.Equal("SkinDeep", skin));
            Assert.All(restored.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void AFaintedBuildingsWorkerShowsItsEffectUntilItRecovers()
    {
        using var game = Started("Game");
        var building = SceneManager.FindObjectsOfType<ProductionBuilding>().First(b => b.isActive && b.worker.IsAlive());
        var faint = building.worker!.GetComponent<WorkerFaint>()!;
        var animator = building.worker.GetComponent<Animator>()!;

        building.Faint();
        game.host.RunFrames(30);

        // The reference is kept because recovery sets the component's own field to null, while the
        // object must still be checked for being switched off.
        var particles = faint.faintedParticles;
        Assert.NotNull(particles);
        Assert.True(particles!.activeInHierarchy);
        Assert.Same(building.worker.transform, particles.transform.parent);
        Assert.Equal(faint.offset, particles.transform.localPosition);
        Assert.True(animator.GetBool(WorkerAnimatorProxy.FaintedParamName));

        building.Recover();

        Assert.Null(faint.faintedParticles);
        Assert.False(particles.activeSelf);
        Assert.False(animator.GetBool(WorkerAnimatorProxy.FaintedParamName));
        Assert.Empty(game.problems);
    }

    [Fact]
    public void EnteringTheBronzeAgeDressesEveryWorkerInItsModels()
    {
        using var game = Started("Game");
        var updaters = SceneManager.FindObjectsOfType<WorkerModelUpdater>();
        // Each call reads the models again from the same updaters array, so the lists before and
        // after line up by position: a name such as "XWorker" must become "XWorkerBronze".
        List<string?> Models() => [.. updaters.Select(u => u.meshRenderers[0]!.model?.name)];
        var stoneAge = Models();
        Assert.True(updaters.Length >= 5, $"only {updaters.Length} workers");
        Assert.All(stoneAge, model => Assert.EndsWith("Worker", model, StringComparison.Ordinal));
        int changed = 0;
        foreach (var updater in updaters) updater.onWorkerModelChanged.AddListener(() => changed++);

        // Claims milestone quests until the current era is complete, since the era is to be ended
        // only then.
        var eras = SceneManager.FindObjectOfType<ErasController>()!;
        while (eras.current is { isComplete: false }) eras.OnMilestoneQuestClaimed(null);
        eras.EndCurrentEra();

        Assert.Equal(Era.BronzeAge, eras.current!.era);
        Assert.Equal(stoneAge.Select(model => model + "Bronze"), Models());
        Assert.Equal(updaters.Length, changed);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the path relative to the source preserves subfolders, which are created as
            // needed before each file is copied.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
