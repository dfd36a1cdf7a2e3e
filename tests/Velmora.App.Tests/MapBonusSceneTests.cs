using Kestrune.Common.Persistence;
using Platform.Scenes;
using Velmora.Core;
using Velmora.UI;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped game scene's map bonuses: where they lie, how the tiles show them, and what they change.</summary>
public sealed class MapBonusSceneTests
{
    // The default map must offer the player each kind a few times beyond the starting land.
    const int FewTimes = 3;

    static MapView MapViewOf() => Assert.Single(SceneManager.FindObjectsOfType<MapView>());

    static ShippedGame Started(string scene = "Game", Action<string>? prepareDataFolder = null)
    {
        var game = new ShippedGame(scene, prepareDataFolder);
        try
        {
            // The map is generated on the first frame and the territory places one building per frame; booted
            // through the loading scene, the scenes and the save load asynchronously first.
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
                "the starting buildings were not placed");
            game.host.RunFrames(2);
            return game;
        }
        catch
        {
            // A game left running would answer in the next test's loop.
            game.Dispose();
            throw;
        }
    }

    static Dictionary<int, string> BonusesById(Map map) =>
        map.cells.Where(tile => tile.bonus is not null).ToDictionary(tile => tile.id, tile => $"{tile.bonus!.type} {tile.bonus.booster?.name ?? tile.bonus.reward?.name}");

    [Fact]
    public void TheDefaultMapOffersEachKindOfBonusOutsideTheStartingTerritory()
    {
        using var game = Started();
        var map = MapViewOf().map!;
        var outside = map.cells.Where(tile => !tile.isPlayerTerritory && tile.bonus is not null).ToArray();

        foreach (var type in new[] { MapBonusType.ResourcesSupply, MapBonusType.TreasureChest, MapBonusType.TileBooster })
            Assert.True(outside.Count(tile => tile.bonus!.type == type) >= FewTimes,
                $"{type}: {outside.Count(tile => tile.bonus!.type == type)} outside the territory");
        Assert.DoesNotContain(map.cells, tile => tile.type == TileType.Mountain && tile.bonus is { isBooster: true });
        Assert.Empty(game.problems);
    }

    [Fact]
    public void ChestsAndBoxesStandOnlyOutsideTheTerritoryAndSignsOnlyOnBoostedTiles()
    {
        using var game = Started();
        var mapView = MapViewOf();
        int chests = 0, boxes = 0, signs = 0;

        foreach (var tile in mapView.map!.cells)
        {
            var view = mapView.GetTile(tile).tileBonusView;
            Assert.NotNull(view);
            bool shown = view.bonusObject is not null;
            Assert.True(shown == (tile.bonus is { isReward: true } && !tile.isPlayerTerritory), $"tile {tile.id} ({tile.bonus}, {tile.state}) shows an object: {shown}");
            if (shown)
            {
                string expected = tile.bonus!.isTreasureChest ? "TreasureChest" : "ResourceBox";
                Assert.StartsWith(expected, view.bonusObject!.name, StringComparison.Ordinal);
                // Kept under the tile, where it was spawned.
                Assert.Same(view.transform, view.bonusObject.transform.parent);
                if (tile.bonus.isTreasureChest) chests++;
                else boxes++;
            }
            bool sign = view.isResourceBonusShown;
            Assert.True(sign == tile.bonus is { isBooster: true }, $"tile {tile.id} ({tile.bonus}) shows a sign: {sign}");
            if (sign) signs++;
        }

        Assert.True(chests >= FewTimes && boxes >= FewTimes && signs >= FewTimes, $"{chests} chests, {boxes} boxes, {signs} signs");
        Assert.Empty(game.problems);
    }

    [Fact]
    public void ARestoredGameCarriesTheSameBonusesAsTheOneSaved()
    {
        Dictionary<int, string> saved;
        string copy = Path.Combine(Path.GetTempPath(), "velmora-bonus-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Booted as the game boots, so the save file is the player's.
            using (var game = Started("LoadingScene"))
            {
                saved = BonusesById(MapViewOf().map!);
                var controller = Assert.Single(SceneManager.FindObjectsOfType<SerializerController>());
                // Saving opens once the loading scene has finished its work.
                Assert.True(game.host.RunUntil(() => controller.isSaveEnabled, 600), "saving never opened");
                controller.SaveState();
                Assert.True(game.host.RunUntil(() => !controller.serializer.isSavePending, 6000), "the save never finished");
                CopyFolder(game.dataFolder, copy);
            }

            using var restored = Started("LoadingScene", folder => CopyFolder(copy, folder));
            Assert.True(Assert.Single(SceneManager.FindObjectsOfType<SerializerController>()).stateFileExists);
            Assert.Equal(saved, BonusesById(MapViewOf().map!));
            // A test machine has no remote values to fetch; nothing else may be reported.
            Assert.All(restored.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void AProducerOnABoostedTileProducesAtTheBoostedRate()
    {
        using var game = Started();
        var map = MapViewOf().map!;
        var plain = SceneManager.FindObjectsOfType<ProductionBuilding>().First(b => b.resource!.name == "Wood");
        Assert.NotEqual("Wood", map.GetCell(plain.transform.position)?.bonus?.booster?.resource?.name);
        var boosted = map.cells.First(tile => !tile.isPlayerTerritory && tile.bonus?.booster?.resource?.name == "Wood");
        var territory = Assert.Single(SceneManager.FindObjectsOfType<TerritoryController>());

        territory.UnlockTile(boosted, TileState.OCCUPIED, BuildingType.Woodcutter, "Woodcutter");
        ProductionBuilding? built = null;
        Assert.True(game.host.RunUntil(() => (built = SceneManager.FindObjectsOfType<ProductionBuilding>()
            .FirstOrDefault(b => map.GetCell(b.transform.position) == boosted)) is not null, 120), "no woodcutter rose on the boosted tile");
        game.host.RunFrames(2);

        double factor = boosted.bonus!.booster!.modifier;
        Assert.True(factor > 1.0);
        // Whole units per cycle: the shipped boosts are chosen so the cut still raises every first-age producer.
        long unboosted = plain.config.GetOutputRateAt(1);
        Assert.Equal((long)(unboosted * factor), built!.config.GetOutputRateAt(1));
        Assert.True(built.config.GetOutputRateAt(1) > unboosted);
        // The tile lies beyond the town's land, so the carrier bringing its first delivery finds no way there.
        Assert.All(game.problems, problem => Assert.Contains("Carrier", problem, StringComparison.Ordinal));
    }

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
