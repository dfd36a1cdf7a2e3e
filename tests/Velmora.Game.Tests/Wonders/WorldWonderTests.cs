using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Wonders;

/// <summary>The standing wonder on tile (1, 1) of a small map, with its persister on the wonders store.</summary>
public sealed class WorldWonderTests
{
    readonly Map _map = TestMaps.Build("111", "111", "111");

    TileData tile => _map.GetCell(1, 1);

    WorldWonder Place(WonderWorld wonders)
    {
        var dormant = SceneObject.CreateDormant("ObeliskTile");
        dormant.AddComponent<TileView>();
        MapViewScene.Fill(dormant.AddComponent<WorldWonder>(), ("_config", wonders.obelisk));
        MapViewScene.Fill(dormant.AddComponent<WorldWonderPersister>(), ("_state", wonders.world.Get<WondersState>("WondersState")));
        var live = PlatformObject.Instantiate(dormant);
        live.GetComponent<TileView>()!.SetTileData(tile);
        wonders.world.host.RunFrames(2);
        return live.GetComponent<WorldWonder>()!;
    }

    [Fact]
    public void TheWonderGrowsOnItsOwnCopyAndSavesUnderItsTile()
    {
        using var wonders = new WonderWorld();
        var wonder = Place(wonders);
        var heard = new List<string>();
        wonder.events.onLevelChanged.AddListener(level => heard.Add($"level {level}"));
        wonder.events.onRankChanged.AddListener(tier => heard.Add($"tier {tier}"));
        wonder.events.developmentPointsAdded.AddListener(points => heard.Add($"points {(double)points}"));

        wonder.AddDevelopmentPoints(wonders.Points(1_050));
        wonder.config.IncreaseTier();

        Assert.NotSame(wonders.obelisk, wonder.config);
        Assert.Equal((1, 0d), (wonders.obelisk.level, (double)wonders.obelisk.developmentPoints));
        Assert.Equal([.. Enumerable.Range(2, 9).Select(level => $"level {level}"), "points 1050", "tier 2"], heard);
        Assert.Equal([10, 1, 0], wonders.boosterLevels);
        var record = wonders.world.Get<WondersState>("WondersState").GetState(tile.id);
        // 900 bought nine levels; of the 150 left at the cap, one more level cost was spent for nothing.
        Assert.Equal((10, 2, 50L), (record.Level, record.Tier, record.DevelopmentPoints));
    }

    [Fact]
    public void TheFirstBoosterIsOnFromTheStartAndTheCopyGoesWithTheWonder()
    {
        using var wonders = new WonderWorld();
        var activated = wonders.RecordActivations();

        var wonder = Place(wonders);
        var copy = wonder.config;
        PlatformObject.Destroy(wonder.sceneObject);
        wonders.world.host.RunFrames(1);

        Assert.Equal(["Boost0"], activated);
        Assert.Equal([1, 0, 0], wonders.boosterLevels);
        Assert.False(copy.IsAlive());
        Assert.True(wonders.obelisk.IsAlive());
    }

    // Only a wonder writes a record, always with a tier: one at tier 0 is no wonder's, and changes nothing.
    [Fact]
    public void ARecordAtTierZeroLeavesTheFreshWonder()
    {
        using var wonders = new WonderWorld();
        var store = wonders.world.Get<WondersState>("WondersState");
        store.GetState(tile.id, () => new WorldWonderState()).Level = 7;
        store.GetState(tile.id).DevelopmentPoints = 30;

        var wonder = Place(wonders);

        Assert.Equal((1, 1, 0d), (wonder.config.level, wonder.config.tier.number, (double)wonder.config.developmentPoints));
        Assert.Equal([1, 0, 0], wonders.boosterLevels);
    }

    // Reached in play at tier 2, level 13, saved, and loaded in the next session: the boosters come back as the level
    // gives them (13 and 3), without being switched on again.
    [Fact]
    public void AWonderReloadedAtTierTwoLevelThirteenKeepsItsBoosters()
    {
        byte[] file;
        using (var first = new WonderWorld())
        {
            var wonder = Place(first);
            wonder.AddDevelopmentPoints(first.Points(900));
            Assert.True(wonder.config.IncreaseTier());
            wonder.AddDevelopmentPoints(first.Points(340));
            Assert.Equal([13, 3, 0], first.boosterLevels);
            var saver = first.world.StateSaveFile(obfuscate: true);
            first.world.Await(saver.SaveDataAsync());
            file = File.ReadAllBytes(saver.filePath);
        }

        using var second = new WonderWorld();
        var loader = second.world.StateSaveFile(obfuscate: true);
        File.WriteAllBytes(loader.filePath, file);
        second.world.Await(loader.LoadDataAsync());
        var activated = second.RecordActivations();
        var reloaded = Place(second);

        Assert.Equal((13, 2, 40d), (reloaded.config.level, reloaded.config.tier.number, (double)reloaded.config.developmentPoints));
        Assert.Equal([13, 3, 0], second.boosterLevels);
        // The first booster's start-up switch-on, and nothing from the restore.
        Assert.Equal(["Boost0"], activated);
        Assert.Equal(1.05 + 0.05 * 12, second.Booster(0).modifier, 6);
    }
}
