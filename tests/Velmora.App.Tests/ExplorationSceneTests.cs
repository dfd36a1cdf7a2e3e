/*
 * Starts the game scene directly and drives the map through MapDevKeys, whose methods return a
 * status text that the tests check before looking at the resulting tiles, regions and camera. Each
 * test starts its own game through Started and disposes it at the end. Steps that take effect over
 * time are awaited by running frames up to a limit, so a stalled step fails the test instead of
 * hanging it.
 */
using Platform.Scenes;
using Velmora.Core;
using Velmora.Dev;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The shipped game scene's regions and exploration, driven through the developer keys.</summary>
public sealed class ExplorationSceneTests
{
    /// <summary>
    /// Returns once at least five production buildings exist, plus five further frames; a game that
    /// never gets there is disposed here, because the caller has not received it yet.
    /// </summary>
    static ShippedGame Started()
    {
        var game = new ShippedGame("Game");
        try
        {
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
                "the starting buildings were not placed");
            game.host.RunFrames(5);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    [Fact]
    public void TheHomeRegionIsOwnedAndBothIslandsAreLockedOneForTheNextEra()
    {
        using var game = Started();
        var views = SceneManager.FindObjectsOfType<RegionView>();
        var map = Assert.Single(SceneManager.FindObjectsOfType<MapView>()).map!;

        Assert.Equal(map.regions.Length, views.Length);
        Assert.All(views, view => Assert.Same(view.regionConfig, view.region!.config));
        var locked = views.Where(view => !view.region!.isUnlocked).ToList();
        Assert.Equal(2, locked.Count);
        // Single also fails the test if a locked region has no direct child named Lock, or more
        // than one.
        Assert.All(locked, view => Assert.True(view.sceneObject.children.Single(child => child.name == "Lock").activeSelf));
        // Sorting puts true first, so the order in which the views are found does not matter:
        // [false, true] becomes [true, false], and exactly one island may have its era dependency
        // met.
        Assert.Equal([true, false], locked.Select(view => view.IsEraDependencyMet()).OrderDescending());
        Assert.Empty(game.problems);
    }

    [Fact]
    public void TheKeysExploreFinishAndClaimATileWithTheExplorerWalkingOut()
    {
        using var game = Started();
        var keys = SceneManager.FindObjectOfType<MapDevKeys>()!;
        var exploration = SceneManager.FindObjectOfType<MapExplorationController>()!;
        var map = Assert.Single(SceneManager.FindObjectsOfType<MapView>()).map!;
        var tile = map.cells.First(t => t.state == TileState.DISCOVERED && t.type != TileType.Water);

        Assert.Equal($"E: exploring tile {tile.id}", keys.Explore(tile));
        // GetSite is polled because the site need not exist as soon as the key returns; a null
        // site simply fails the pattern and the wait goes on.
        Assert.True(game.host.RunUntil(() => exploration.GetSite(tile) is { state: TileExplorationSite.ExplorationState.Initial }, 60));
        Assert.True(exploration.assistant.assistant!.sceneObject.activeSelf, "the explorer walks out");
        // The query runs again and takes whichever discovered land tile comes first now. Only the
        // refusal matters: the explorer is still out on the first tile.
        Assert.StartsWith("E: no explorer free", keys.Explore(map.cells.First(t => t.state == TileState.DISCOVERED && t.type != TileType.Water)), StringComparison.Ordinal);

        // Finishing has to precede claiming, and it spares the test from waiting out the
        // exploration time.
        Assert.Equal($"F: tile {tile.id} is Ready", keys.FinishNow(tile));
        Assert.Equal($"C: claimed tile {tile.id}", keys.Claim(tile));
        game.host.RunFrames(3);

        Assert.Equal(TileState.FREE, tile.state);
        // Claiming must also release the explorer, or the count would stay above zero.
        Assert.Equal(0, exploration.assistant.reservedAssistants);
        Assert.Empty(game.problems);
    }

    [Fact]
    public void AnUnlockedIslandFliesTheCameraToItAndThenGivesTheCameraBack()
    {
        using var game = Started();
        var island = SceneManager.FindObjectsOfType<RegionView>().First(view => view.name == "EastIsle");
        var zoom = SceneManager.FindObjectOfType<Velmora.Util.CameraZoom>()!;
        var camera = Platform.Rendering.CameraController.instance!;
        // Read before the unlock moves the camera, as the starting point for the distance
        // comparison below.
        var lookedFrom = camera.targetLookAt;

        // The island's first tile is shown, as exploring next to it would; then the key pays, claims and unlocks.
        var map = Assert.Single(SceneManager.FindObjectsOfType<MapView>()).map!;
        var entry = island.region!.tiles[0];
        map.SetTileState(entry, TileState.DISCOVERED);
        game.host.RunFrames(3);
        var keys = SceneManager.FindObjectOfType<MapDevKeys>()!;
        // Exactly the unlock cost is added, so the key can pay whatever the bank held before.
        game.host.loop.assets.Get<Kestrune.Common.Economy.Bank>("Bank").Add(island.unlockCost);
        var entryView = island.GetEntryTileView()!;
        Assert.StartsWith("U: unlocked", keys.UnlockRegion(entry, entryView), StringComparison.Ordinal);
        // No frame is run between the unlock and this check, so the pending restore must be set by
        // the unlock call itself; the next wait then sees it clear.
        Assert.True(zoom.isRestorePending, "the flight is on");
        Assert.True(game.host.RunUntil(() => !zoom.isRestorePending, 600), "the camera was given back");

        // The flight heads for the island, as far as the map's bounds let the view go.
        static System.Numerics.Vector2 Ground(System.Numerics.Vector3 p) => new(p.X, p.Z);
        // Distances are taken on X and Z only, so a change in height does not count as getting
        // closer.
        float before = System.Numerics.Vector2.Distance(Ground(island.transform.position), Ground(lookedFrom));
        float after = System.Numerics.Vector2.Distance(Ground(island.transform.position), Ground(camera.targetLookAt));
        // The view must end up with under three quarters of the starting distance left: from 40
        // units away, it has to come nearer than 30.
        Assert.True(after < before * 0.75f, $"the camera went from {before} to {after} units off the island");
        Assert.True(SceneManager.FindObjectOfType<Platform.Rendering.TouchCamera>()!.enabled, "the player has the camera back");
        Assert.Empty(game.problems);
    }
}
