using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Eras;
using Velmora.Game.Tests.Builders;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.Territory;
using Velmora.World;

namespace Velmora.Game.Tests.Exploration;

/// <summary>
/// The map's object as the game scene has it: map view (one plain tile template per terrain), fog, territory with a
/// bank of Coins, construction (the town hall's tile), the explorers' assistant controller with a walker that never
/// walks by itself (<see cref="Arrive"/> ends its walk), the exploration controller and the territory persister;
/// a "GameState" over the map and buildings stores, so <see cref="Save"/> writes a real save file another scene can
/// load. The land price is the level in Coins (1 + (level − 1)) and 10 s per time level, the speed-up 10 Coins a
/// level capped at 25. The map is generated (6 × 6, seed 7) unless rows are given; region views may be added.
/// </summary>
internal sealed class ExplorationScene : IDisposable
{
    static readonly string[] s_terrains = ["Water", "Grass", "Forest", "Hill", "Mountain", "Blessed"];

    public static readonly (string file, string json)[] Assets =
    [
        ("Coins.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Coins" }"""),
        EconomyContent.CurrencyChannel("NotSpent"),
        EconomyContent.CurrencyChannel("AmountChanged"),
        ("Bank.json", """
            { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", "_onCurrencyNotSpent": { "$asset": "NotSpent" },
              "_onCurrencyAmountChanged": { "$asset": "AmountChanged" },
              "_initialDeposit": [ { "_value": 0, "_type": { "$asset": "Coins" } } ] }
            """),
        ("MapState.json", """{ "$type": "Velmora.World.MapState", "$name": "MapState" }"""),
        ("BuildingsState.json", """{ "$type": "Velmora.Core.BuildingsState", "$name": "BuildingsState" }"""),
        ("GameState.json", """
            { "$type": "Velmora.Core.GameState", "$name": "GameState", "mapState": { "$asset": "MapState" },
              "buildingsState": { "$asset": "BuildingsState" } }
            """),
        ("Townhall.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Townhall", "_identifier": "0123456789abcdef0123456789abcdef", "type": "Warehouse",
              "_templates": [ { "era": "StoneAge", "tileTemplate": { "$template": "HallTile" } } ] }
            """),
        ("Registry.json", """{ "$type": "Velmora.Core.BuildingRegistry", "$name": "Registry", "buildingConfigs": [ { "$asset": "Townhall" } ] }"""),
        ("TileModel.json", """{ "$type": "Velmora.World.TileModelEvent", "$name": "TileModel" }"""),
        .. LinkedEras.Assets(("StoneAge", "StoneAge", "10000000000000000000000000000001"), ("BronzeAge", "BronzeAge", "10000000000000000000000000000004")),
        ("Started.json", """{ "$type": "Velmora.World.TileEvent", "$name": "Started" }"""),
        ("Explored.json", """{ "$type": "Velmora.World.TileEvent", "$name": "Explored" }"""),
        ("LandPrice.json", """
            { "$type": "Velmora.Economy.LandPriceDefinition", "$name": "LandPrice", "_map": { "$asset": "Map" },
              "_priceBase": { "_baseValue": { "_value": 1, "_type": { "$asset": "Coins" } }, "_scaleStep": 1, "_scalingType": "Linear" },
              "_explorationSpeedUpPrice": { "_baseValue": { "_value": 10, "_type": { "$asset": "Coins" } }, "_scaleStep": 10, "_scalingType": "Linear" },
              "_speedUpPriceMaxCap": 25,
              "_timeBase": { "_baseValue": 10, "_scaleStep": 10, "_scalingType": "Linear" }, "_timeMaxCap": 1000 }
            """),
    ];

    static (string name, string json)[] Templates() =>
    [
        ("HallTile", """{ "name": "HallTile" }"""),
        .. s_terrains.Select(terrain => (terrain, $$"""{ "name": "{{terrain}}", "components": [ { "$type": "Velmora.World.TileView" } ] }""")),
        ("Site", Site("Site")),
        ("WaterSite", Site("WaterSite")),
    ];

    static string Site(string name) => $$"""
        { "name": "{{name}}", "components": [
            { "$type": "Kestrune.Common.AutoResolver" },
            { "$type": "Velmora.World.TileExplorationSite", "_treasureChestModel": { "$ref": "{{name}}/Chest" }, "_resourcesBoxModel": { "$ref": "{{name}}/Box" } },
            { "$type": "Velmora.Core.BuildingsPersister", "_state": { "$asset": "BuildingsState" } } ],
          "children": [ { "name": "Chest" }, { "name": "Box" } ] }
        """;

    static string[] MapComponents(int limit)
    {
        string Templates(string kind) => string.Join(", ", s_terrains.Select(t => t == kind ? $$"""{ "$template": "{{t}}" }""" : null).OfType<string>());
        return
        [
            $$"""
            { "$type": "Velmora.World.MapView", "_map": { "$asset": "Map" }, "_fogOfWarRenderer": { "$ref": "Map", "$component": "Velmora.World.FogOfWarRenderer" },
              "_tileTemplates": { "waterTiles": [{{Templates("Water")}}], "grassTiles": [{{Templates("Grass")}}], "forestTiles": [{{Templates("Forest")}}],
                                  "hillTiles": [{{Templates("Hill")}}], "mountainTiles": [{{Templates("Mountain")}}], "blessedTiles": [{{Templates("Blessed")}}] } }
            """,
            """{ "$type": "Velmora.World.FogOfWarRenderer", "_textureWidth": 16, "_textureHeight": 16, "_mapSizeX": 20, "_mapSizeZ": 20 }""",
            """
            { "$type": "Velmora.Core.ConstructionController", "_map": { "$asset": "Map" }, "_buildingRegistry": { "$asset": "Registry" },
              "_onTileModelChanged": { "$asset": "TileModel" } }
            """,
            $$"""
            { "$type": "Velmora.Core.AssistantController", "_assistantsLimit": { "_baseValue": {{limit}} },
              "_assistantInstance": { "$ref": "Explorer", "$component": "Velmora.Core.DummyWorker" } }
            """,
            """
            { "$type": "Velmora.World.MapExplorationController", "_map": { "$asset": "Map" },
              "_landExplorationStartedEvent": { "$asset": "Started" }, "_landExploredEvent": { "$asset": "Explored" },
              "_landPrice": { "$asset": "LandPrice" },
              "_explorationSiteGeneralTemplate": { "$template": "Site" }, "_explorationSiteWaterTemplate": { "$template": "WaterSite" } }
            """,
            """{ "$type": "Velmora.World.TerritoryPersister", "_state": { "$asset": "MapState" }, "_persistOnStart": true }""",
        ];
    }

    const string Explorer = """
        { "name": "Explorer", "active": false, "components": [
            { "$type": "Kestrune.Common.AutoResolver" },
            { "$type": "Velmora.World.NavigationAgent" },
            { "$type": "Velmora.Core.DummyWorker", "_navAgent": { "$ref": "Explorer", "$component": "Velmora.World.NavigationAgent" } } ] }
        """;

    const string Eras = """{ "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController", "_eras": [ { "$asset": "StoneAge" }, { "$asset": "BronzeAge" } ] } ] }""";

    /// <param name="rows">A map drawn as text, built once the scene is loaded; none generates one.</param>
    /// <param name="assets">More assets (region configs).</param>
    /// <param name="objects">More scene objects (region views).</param>
    /// <param name="saveFile">A save file the scene loads before it starts.</param>
    public ExplorationScene(int limit = 1, string[]? rows = null, (string file, string json)[]? assets = null,
        string[]? objects = null, byte[]? saveFile = null, DateTime? now = null)
    {
        scene = new MapScene(seed: 7, withBuilder: rows is null, assets: [.. Assets, .. assets ?? []], templates: Templates(),
            mapComponents: MapComponents(limit), objects: [Eras, Explorer, .. objects ?? []],
            territoryFields: """, "_bank": { "$asset": "Bank" }""", beforeLoad: game =>
            {
                if (now is { } time) game.clock.now = time;
                if (saveFile is null) return;
                var loader = game.StateSaveFile();
                File.WriteAllBytes(loader.filePath, saveFile);
                game.Await(loader.LoadDataAsync());
            });
        if (rows is not null) TestMaps.Build(map, rows);
    }

    public MapScene scene { get; }

    public GameWorld game => scene.game;

    public Map map => scene.map;

    public TerritoryController territory => scene.territory;

    public Bank bank => game.Get<Bank>("Bank");

    public currency Coins(double value) => currency.OfValue(value, game.Get<ResourceConfig>("Coins"));

    public MapExplorationController exploration => SceneManager.FindObjectOfType<MapExplorationController>()!;

    public AssistantController explorers => exploration.assistant;

    public DummyWorker walker => SceneManager.FindObjectOfType<DummyWorker>(includeInactive: true)!;

    public MapView view => SceneManager.FindObjectOfType<MapView>()!;

    public FogOfWarRenderer fog => SceneManager.FindObjectOfType<FogOfWarRenderer>()!;

    public BuildingsState buildings => game.Get<BuildingsState>("BuildingsState");

    public MapState mapState => game.Get<MapState>("MapState");

    public void RunFrames(int frames) => game.host.RunFrames(frames);

    /// <summary>Runs frames until the territory has dispatched every queued tile (a founded or restored map), then one more.</summary>
    public void Settle()
    {
        for (int i = 0; i < 200 && (territory.pendingTileUpdates > 0 || territory.WaitForTileUpdates() is not null || !territory.isInitialized); i++)
            RunFrames(1);
        RunFrames(1);
    }

    /// <summary>The walker reaches the end of its walk; its action runs on the next frame.</summary>
    public void Arrive() => walker.navAgent!.onTargetReached.Invoke();

    /// <summary>Land tiles shown but not explored, nearest the town hall first, then in cell order.</summary>
    public List<TileData> DiscoveredLand()
    {
        var hall = territory.townHallTile;
        return map.cells.Where(tile => tile.state == TileState.DISCOVERED && tile.type != TileType.Water)
            .OrderBy(tile => hall is null ? 0 : tile.DistanceTo(hall)).ToList();
    }

    /// <summary>Explores the tile and runs frames until its site has begun (the explorer is reserved and walks).</summary>
    public TileExplorationSite StartExploring(TileData tile)
    {
        Assert.True(exploration.ExploreTile(tile));
        for (int i = 0; i < 20 && exploration.GetSite(tile) is not { state: > TileExplorationSite.ExplorationState.None }; i++) RunFrames(1);
        return exploration.GetSite(tile) ?? throw new InvalidOperationException($"tile {tile.id} has no site");
    }

    /// <summary>Writes the game state into a save file and returns its bytes.</summary>
    public byte[] Save()
    {
        var saver = game.StateSaveFile();
        game.Await(saver.SaveDataAsync());
        return File.ReadAllBytes(saver.filePath);
    }


    /// <summary>Where a region view stands over offset cell (x, z).</summary>
    public static string At(int x, int z) =>
        FormattableString.Invariant($"[{(x + z * 0.5f - z / 2) * 2f}, 0, {z * 1.7320508f}]");

    public void Dispose() => scene.Dispose();
}
