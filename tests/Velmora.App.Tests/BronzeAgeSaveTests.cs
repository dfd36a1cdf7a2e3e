using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Velmora.Core;
using Velmora.UI;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// A game played into the Bronze Age with the third ethnicity chosen, quit as the app quits, then booted again on
/// the same data folder: the era, the people's look and the era's tiles come back from the save file. With
/// <see cref="DemoDataFolder.Variable"/> naming a folder, the save is left there for the window to open.
/// </summary>
public sealed class BronzeAgeSaveTests
{
    const int FramesPerMinute = 60 * 60;
    const int ThirdEthnicity = 2;

    [Fact]
    public void AQuitInTheBronzeAgeWithTheThirdEthnicityBootsBackInTheEraTheLookAndTheEraTiles()
    {
        using var folder = DemoDataFolder.FromEnvironment();
        int farmTile;
        using (var first = Booted(folder.path))
        {
            var assets = first.host.loop.assets;
            var eras = SceneManager.FindObjectOfType<ErasController>()!;
            // Claims until every Stone Age chapter is full.
            while (eras.current is { era: Era.StoneAge, isComplete: false }) eras.OnMilestoneQuestClaimed(null);
            var target = eras.current!.populationTarget;
            var bank = assets.Get<Bank>("Bank");
            if (!bank.CanSpend(target)) bank.Add(target);
            Assert.True(eras.IsNextEraAvailable(), $"the Bronze Age is not offered after the Stone Age's chapters with {(double)target} {target.type?.name}");
            eras.EndCurrentEra();
            Assert.Equal(Era.BronzeAge, eras.current!.era);

            // A Bronze Age building, so the map has a tile in that era's template.
            assets.Get<Discovery>("Agriculture").Discover();
            var farm = assets.Get<BuildingConfig>("Farm");
            farmTile = ConstructionRunSceneTests.Build(first, farm.constructionPlan!, 10 * FramesPerMinute).tile.id;

            SceneManager.FindObjectOfType<EthnicityHandler>()!.SetEthnicity(ThirdEthnicity);
            OnlyTheMissingRemoteValues(first);
            // Quit as the app does: the quit save is written, then the host stops.
            first.host.Run(first.host.framesRun);
        }
        Assert.True(File.Exists(Path.Combine(folder.path, "state.json")), $"the quit left no save in {folder.path}");

        using var second = Booted(folder.path);
        var restored = SceneManager.FindObjectOfType<ErasController>()!;
        Assert.Equal((Era.BronzeAge, EraStage.Ongoing), (restored.current!.era, restored.current.status));
        Assert.Equal(EraStage.Over, restored.eras[0].status);
        var topMenu = Assert.Single(SceneManager.FindObjectsOfType<TopMenuController>()).sceneObject;
        Assert.Equal("<style=Warning>Bronze Age</style> <style=Normal>(Ongoing)</style>",
            topMenu.Find("Era")!.GetComponent<Platform.UI.TextLabel>()!.text);
        Assert.Equal(ThirdEthnicity, SceneManager.FindObjectOfType<EthnicityHandler>()!.currentEthnicity);

        var workers = SceneManager.FindObjectsOfType<Worker>();
        Assert.True(workers.Length >= 6, $"only {workers.Length} workers");
        var looks = workers.Select(worker => worker.GetComponent<CharacterAppearance>()
            ?? throw new Xunit.Sdk.XunitException($"worker {worker.name} has no appearance")).ToList();
        Assert.All(looks, look => Assert.Equal("SkinDeep", look.appearances[ThirdEthnicity].material?.name));
        Assert.All(looks, look => Assert.All(look.appearances[ThirdEthnicity].renderers!, slot =>
            Assert.Equal(look.appearances[ThirdEthnicity].material, slot.renderer!.GetSharedMaterial(slot.materialIndex))));
        Assert.All(workers, worker => Assert.EndsWith("WorkerBronze", worker.GetComponent<WorkerModelUpdater>()!.meshRenderers[0]!.model?.name, StringComparison.Ordinal));

        // Every building shows the tile and the tier's model of the era, or of the nearest earlier one: the farm its
        // Bronze Age ones, the Stone Age huts theirs.
        var construction = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        var mapView = Assert.Single(SceneManager.FindObjectsOfType<MapView>());
        var buildings = construction.map!.cells.Where(tile => tile.isOccupied).ToList();
        Assert.Contains(buildings, tile => tile.id == farmTile && tile.buildingName == "Farm");
        Assert.Equal(
            buildings.Select(tile => $"{tile.id} {tile.buildingName} {construction.GetBuildingConfig(tile.buildingName)?.GetTemplate(Era.BronzeAge)?.name}(Clone)"),
            buildings.Select(tile => $"{tile.id} {tile.buildingName} {mapView.GetTile(tile).sceneObject.name}"));
        Assert.Contains(buildings, tile => construction.GetBuildingConfig(tile.buildingName)!.ContainsTemplateForEra(Era.BronzeAge));
        var tiered = buildings.Select(tile => (tile, config: construction.GetBuildingConfig(tile.buildingName)!)).Where(b => b.config.maxTier.number > 0).ToList();
        Assert.Equal(
            tiered.Select(b => $"{b.tile.buildingName} {b.config.GetBuildingTemplate(Era.BronzeAge)?.name}(Clone)"),
            tiered.Select(b => $"{b.tile.buildingName} {mapView.GetTile(b.tile).tileContent?.name}"));
        OnlyTheMissingRemoteValues(second);
    }

    [Theory]
    [InlineData("new", null)]
    [InlineData("empty", null)]
    [InlineData("holding a save", "which already holds files; give a new or empty folder, so no save is overwritten")]
    [InlineData("a file", "which is a file; give a new or empty folder")]
    [InlineData("relative", "a relative path; give an absolute one")]
    public void ANamedFolderIsKeptWhenNewOrEmptyAndRefusedOtherwise(string given, string? refusal)
    {
        using var parent = new TempFolder();
        var named = given == "relative" ? "demo" : parent.Combine("demo");
        if (given == "empty") Directory.CreateDirectory(named);
        if (given == "holding a save")
        {
            Directory.CreateDirectory(named);
            File.WriteAllText(Path.Combine(named, "state.json"), "{}");
        }
        if (given == "a file") File.WriteAllText(named, "{}");

        if (refusal is not null)
        {
            var refused = Assert.Throws<InvalidOperationException>(() => new DemoDataFolder(named));
            Assert.Equal($"{DemoDataFolder.Variable} names {(given == "relative" ? "\"demo\"" : named)}, {refusal}", refused.Message);
            if (given == "holding a save") Assert.Equal("{}", File.ReadAllText(Path.Combine(named, "state.json")));
            return;
        }
        using (var folder = new DemoDataFolder(named)) Assert.Equal((named, true), (folder.path, folder.isKept));
        Assert.True(Directory.Exists(named));
    }

    [Fact]
    public void WithoutANamedFolderATemporaryOneIsUsedAndRemoved()
    {
        string path;
        using (var folder = new DemoDataFolder(null))
        {
            path = folder.path;
            Assert.False(folder.isKept);
            Assert.True(Directory.Exists(path));
        }
        Assert.False(Directory.Exists(path));
    }

    static ShippedGame Booted(string dataFolder) => ShippedGame.Playable(dataFolder, clock: null, standStill: false);

    // The data folder has no remote values, which is said once; anything else logged is a fault.
    static void OnlyTheMissingRemoteValues(ShippedGame game) =>
        Assert.All(game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
}
