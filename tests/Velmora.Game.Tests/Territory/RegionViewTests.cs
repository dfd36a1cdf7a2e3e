/*
 * Tests how a RegionView ties a region of the map to its config, its lock and its entry tile, and
 * when the region can be unlocked. The constructor builds an ExplorationScene from text rows with
 * one view per region, then occupies the town hall tile. Tests call Settle to let the views bind,
 * then change tiles, coins or eras and watch the views' events; a tile that should already be
 * shown at binding is set before Settle. Logged errors are gathered in _errors for the tests that
 * assert there are none.
 */
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Eras;
using Velmora.Dev;
using Velmora.Game.Tests.Exploration;
using Velmora.World;

namespace Velmora.Game.Tests.Territory;

/// <summary>
/// Three regions, one view each: home (a town hall, which counts as its warehouse), an east island that opens in the Stone Age
/// (current) and a north island that waits for the Bronze Age; both islands cost 100 Coins. Nothing of the islands
/// is discovered unless a test says so.
/// </summary>
public sealed class RegionViewTests : IDisposable
{
    // Row 0 first. Two rows of water keep the north island apart: one would join it to the home region.
    static readonly string[] s_rows =
    [
        "111100000011",
        "111100000011",
        "111100000000",
        "000000000000",
        "000000000000",
        "000001100000",
        "000001100000",
    ];

    /// <summary>
    /// A null era leaves EraDependency out, and cost 0 leaves UnlockCost an empty list, as for
    /// Home. The id ends the identifier, so each config needs its own.
    /// </summary>
    static (string, string) Config(string name, string? era, int cost, int id) => ($"{name}.json", $$"""
        { "$type": "Velmora.World.RegionConfig", "$name": "{{name}}", "_identifier": "2000000000000000000000000000000{{id}}",
          "RegionName": "{{name}}", {{(era is null ? "" : $$""" "EraDependency": { "$asset": "{{era}}" }, """)}}
          "UnlockCost": [ {{(cost == 0 ? "" : $$"""{ "_value": {{cost}}, "_type": { "$asset": "Coins" } }""")}} ] }
        """);

    /// <summary>
    /// The view refers to its lock by the path name/Lock, so view names must be unique in the
    /// scene. Its one selection event, for DISCOVERED, carries the trigger that the entry tile
    /// takes over.
    /// </summary>
    static string View(string name, string config, int x, int z) => $$"""
        { "name": "{{name}}", "transform": { "position": {{ExplorationScene.At(x, z)}} }, "components": [
            { "$type": "Kestrune.Common.AutoResolver" },
            { "$type": "Velmora.World.RegionView", "_map": { "$asset": "Map" }, "_mapView": { "$ref": "Map", "$component": "Velmora.World.MapView" },
              "_bank": { "$asset": "Bank" }, "_regionLock": { "$ref": "{{name}}/Lock" }, "_regionConfig": { "$asset": "{{config}}" },
              "_selectionEvents": [ { "tileState": "DISCOVERED" } ] } ],
          "children": [ { "name": "Lock" } ] }
        """;

    readonly ExplorationScene _scene;
    readonly List<string> _errors = [];

    public RegionViewTests()
    {
        // Subscribed before the scene is built, so errors logged during the build are caught as
        // well.
        Log.messageLogged += OnLogged;
        _scene = new ExplorationScene(rows: s_rows,
            assets: [Config("HomeConfig", null, 0, 1), Config("EastConfig", "StoneAge", 100, 2), Config("NorthConfig", "BronzeAge", 100, 3)],
            objects: [View("Home", "HomeConfig", 1, 1), View("East", "EastConfig", 10, 0), View("North", "NorthConfig", 5, 5),
                """{ "name": "Keys", "components": [ { "$type": "Kestrune.Common.AutoResolver" }, { "$type": "Velmora.Dev.MapDevKeys", "_bank": { "$asset": "Bank" } } ] }"""]);
        var hall = _scene.map.GetCell(1, 1);
        // A Warehouse on an OCCUPIED tile makes Home an owned region before any test settles the
        // scene, so its lock is hidden once the view has bound.
        _scene.territory.UnlockTile(hall, TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");
    }

    public void Dispose()
    {
        // The event is static: left subscribed, it would keep this instance alive and go on
        // collecting messages from later tests.
        Log.messageLogged -= OnLogged;
        _scene.Dispose();
    }

    void OnLogged(LogEntry entry)
    {
        // The pattern takes in both levels before && applies, so the NavigationGraph message is
        // ignored at either one.
        if (entry.level is LogLevel.Error or LogLevel.Exception && !entry.message.StartsWith("No dependency of type NavigationGraph", StringComparison.Ordinal))
            _errors.Add(entry.message);
    }

    static RegionView ViewNamed(string name) => SceneManager.FindObjectsOfType<RegionView>().Single(view => view.sceneObject.name == name);

    /// <summary>
    /// x is the column and z the row in s_rows, so (10, 0) is on the east island and (5, 5) on the
    /// north one. The ! only silences the compiler: pass a cell that belongs to a region.
    /// </summary>
    Map.Region RegionAt(int x, int z) => _scene.map.GetRegion(_scene.map.GetCell(x, z))!;

    /// <summary>
    /// activeSelf is the lock's own flag, whatever its parents are set to.
    /// </summary>
    static bool LockShown(RegionView view) => view.sceneObject.children.Single(child => child.name == "Lock").activeSelf;

    [Fact]
    public void EachViewBindsTheRegionUnderItToItsConfig()
    {
        _scene.Settle();

        foreach (var (name, x, z) in new[] { ("Home", 1, 1), ("East", 10, 0), ("North", 5, 5) })
        {
            var view = ViewNamed(name);
            // Same compares references: the view has to hold the map's own region object, and that
            // region the view's own config, not equal copies.
            Assert.Same(RegionAt(x, z), view.region);
            Assert.Same(view.regionConfig, RegionAt(x, z).config);
        }
        Assert.Equal(3, _scene.map.regions.Length);
        Assert.Empty(_errors);
    }

    [Fact]
    public void OwningATileHidesTheLockRaisesOwnedOnceAndStopsFollowingTheMap()
    {
        _scene.Settle();
        var east = ViewNamed("East");
        int owned = 0;
        east.onRegionOwned.AddListener(() => owned++);
        Assert.True(LockShown(east));
        Assert.False(LockShown(ViewNamed("Home")));

        _scene.map.SetTileState(RegionAt(10, 0).tiles[0], TileState.EXPLORING);
        Assert.True(LockShown(east)); // exploring is not owning yet
        // Two tiles are freed, but owned must stay at 1: after the first, the view no longer
        // follows the map.
        _scene.territory.SetTileFree(RegionAt(10, 0).tiles[0]);
        _scene.territory.SetTileFree(RegionAt(10, 0).tiles[1]);

        Assert.Equal((false, true, 1), (LockShown(east), east.isUnlocked, owned));
    }

    [Theory]
    [InlineData("East", 100, true)]
    [InlineData("East", 99, false)]
    [InlineData("North", 100, false)] // the Bronze Age is not reached
    [InlineData("North", 0, false)]
    public void AnIslandCanBeUnlockedWhenItsEraIsReachedAndTheBankCoversItsCost(string name, int coins, bool possible)
    {
        _scene.Settle();
        var view = ViewNamed(name);
        var heard = new List<bool>();
        view.onUnlockPossible.AddListener(heard.Add);

        // With 0 coins the bank isn't touched, so the direct call below is what fills the list.
        // With coins, heard[0] comes from the bank's change and heard[^1] from the call. 99 is one
        // coin short of the cost.
        if (coins > 0) _scene.bank.Add(_scene.Coins(coins));
        view.OnEraStateChanged();

        Assert.Equal(possible, heard[^1]);
        Assert.Equal(possible, heard[0]); // the bank's change is heard as well as the era check
    }

    [Fact]
    public void ReachingTheNextEraMakesTheWaitingIslandUnlockable()
    {
        _scene.Settle();
        _scene.bank.Add(_scene.Coins(100));
        var north = ViewNamed("North");
        var eras = SceneManager.FindObjectOfType<ErasController>()!;
        eras.CompleteCurrentEra();
        // Listening starts after the coins are added and the era is completed, so the list holds
        // only what EndCurrentEra brings about: exactly one true.
        var heard = new List<bool>();
        north.onUnlockPossible.AddListener(heard.Add);

        eras.EndCurrentEra();

        Assert.True(north.IsEraDependencyMet());
        Assert.Equal([true], heard);
    }

    [Fact]
    public void TheFirstShownTileInSearchOrderBecomesTheEntryAndTakesTheViewsTriggers()
    {
        var region = RegionAt(10, 0);
        TileData first = region.tiles[0], later = region.tiles[2];
        // The later tile is discovered first, so the test shows that position in region.tiles
        // decides, not the time of discovery.
        _scene.map.SetTileState(later, TileState.DISCOVERED);
        _scene.map.SetTileState(first, TileState.DISCOVERED);

        _scene.Settle();

        var east = ViewNamed("East");
        var entry = _scene.view.GetTile(first);
        Assert.Same(entry, east.entryTileView);
        Assert.Same(east, entry.GetComponent<RegionEntryTile>()!.regionView);
        var discovered = entry.selectionEvents.Where(e => e.tileState == TileState.DISCOVERED).Select(e => e.trigger).ToList();
        // Exactly one DISCOVERED trigger is left, the view's: it replaces the exploration
        // controller's instead of joining it. The DISCOVERABLE trigger stays.
        Assert.Equal([east._selectionEvents[0].trigger], discovered);
        Assert.Contains(entry.selectionEvents, e => e.tileState == TileState.DISCOVERABLE && e.trigger == _scene.exploration.onDiscoverableTileSelected);
        // The other tile keeps the exploration controller's trigger.
        var other = _scene.view.GetTile(later);
        Assert.Null(other.GetComponent<RegionEntryTile>());
        Assert.Contains(other.selectionEvents, e => e.tileState == TileState.DISCOVERED && e.trigger == _scene.exploration.onDiscoveredTileSelected);
    }

    [Fact]
    public void AnUndiscoveredIslandHasNoEntryTileUntilItsFirstTileIsShown()
    {
        _scene.Settle();
        var north = ViewNamed("North");
        Assert.Null(north.entryTileView);
        Assert.Null(north.GetEntryTileView());
        Assert.Empty(_errors);

        // The second tile serves as well as the first, since no other is shown. No frame is run
        // between the change and the asserts, so the view must react to the change itself.
        var shown = RegionAt(5, 5).tiles[1];
        _scene.map.SetTileState(shown, TileState.DISCOVERED);

        Assert.Same(_scene.view.GetTile(shown), north.entryTileView);
        Assert.NotNull(north.entryTileView!.GetComponent<RegionEntryTile>());
        Assert.Empty(_errors);
    }

    [Fact]
    public void AnOwnedRegionWithAWarehouseGetsNoEntryTile()
    {
        _scene.Settle();

        Assert.Null(ViewNamed("Home").entryTileView);
        // Checks each tile, as a null entryTileView alone wouldn't rule out a RegionEntryTile left
        // on one of them.
        Assert.All(RegionAt(1, 1).tiles, tile => Assert.Null(_scene.view.GetTile(tile).GetComponent<RegionEntryTile>()));
    }

    [Fact]
    public void TheUnlockKeyPaysTheCostClaimsTheEntryTileAndReportsTheUnlock()
    {
        var entry = RegionAt(10, 0).tiles[0];
        // Discovered before Settle, so the tile is already the entry when the unlock is tried.
        _scene.map.SetTileState(entry, TileState.DISCOVERED);
        _scene.Settle();
        var east = ViewNamed("East");
        int unlocked = 0;
        east.onRegionUnlocked.AddListener(() => unlocked++);
        var keys = SceneManager.FindObjectOfType<MapDevKeys>()!;
        var view = _scene.view.GetTile(entry);

        // This try comes before any coins are added and must not report an unlock: the count of 1
        // below covers both tries.
        Assert.StartsWith("U: the bank can't pay", keys.UnlockRegion(entry, view), StringComparison.Ordinal);
        _scene.bank.Add(_scene.Coins(150));
        Assert.StartsWith("U: unlocked EastConfig", keys.UnlockRegion(entry, view), StringComparison.Ordinal);

        Assert.Equal((TileState.FREE, 1, false), (entry.state, unlocked, LockShown(east)));
        // 150 added less the cost of 100.
        Assert.Equal(50d, (double)_scene.bank.Get(_scene.Coins(0).type!));
        Assert.Equal("regionUnlocked", east.GetEventName());
    }
}
