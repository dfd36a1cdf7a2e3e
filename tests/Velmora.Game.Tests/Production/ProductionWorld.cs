using System.Globalization;
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Production;

/// <summary>
/// A headless game with a 4 x 3 land map (every tile FREE), a bank of Wood, Coal (energy), Plank and Coins, a game
/// state whose buildings store the save file writes, and sawmills placed by hand: planks from 1 wood and 2 coal per
/// cycle, one cycle a second, storage 10, tax 5 coins per production, three tiers of five levels (multiplier 2).
/// The carrier spawn channel hands out walkers without an agent: a test makes them arrive
/// (<see cref="DummyWorker.Teleport(TileData)"/>). Frames are 0.1 s; warnings and errors are collected.
/// </summary>
internal sealed class ProductionWorld : IDisposable
{
    static readonly string[] s_rows = ["1111", "1111", "1111"];

    readonly GameWorld _game = new();

    public readonly List<string> warnings = [];
    public readonly List<string> errors = [];
    public readonly List<string> notSpent = [];
    public readonly List<double> taxes = [];
    /// <summary>Carriers spawned for first deliveries, in order.</summary>
    public readonly List<DummyWorker> carriers = [];

    /// <param name="upgradeStep">How much dearer each sawmill level is than the last (1: always 10 coins).</param>
    /// <param name="carrierUpgradeCost">Coins for each carrier level; 0 leaves carriers without a price.</param>
    /// <param name="assets">More assets, loaded with the world's own.</param>
    public ProductionWorld(double upgradeStep = 1, double carrierUpgradeCost = 0, params (string file, string json)[] assets)
    {
        var carrierCost = carrierUpgradeCost > 0
            ? $$""", "_upgradeCost": [ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": {{carrierUpgradeCost.ToString(CultureInfo.InvariantCulture)}} }, "_scaleStep": 1 } ]"""
            : "";
        Log.messageLogged += OnLogged;
        _game.LoadAssets(
            [Resource("Wood"), Resource("Coal", energy: true), Resource("Coins"),
            ("Plank.json", """
                { "$type": "Velmora.Core.ResourceConfig", "$name": "Plank",
                  "productionCost": [ { "_value": 1, "_type": { "$asset": "Wood" } }, { "_value": 2, "_type": { "$asset": "Coal" } } ] }
                """),
            Channel("Tax"),
            .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: true),
            ("Sawmill.json", $$"""
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Sawmill", "_identifier": "30000000000000000000000000000001",
                  "type": "Woodcutter", "_maxTier": 3, "_maxLevel": 15, "productionConfig": { "$asset": "SawmillProduction" },
                  "constructionPlan": { "$asset": "SawmillPlan" },
                  "_upgradeCost": [ { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 10 }, "_scaleStep": {{upgradeStep.ToString(CultureInfo.InvariantCulture)}} } ] }
                """),
            ("SawmillProduction.json", """
                { "$type": "Velmora.Core.ProductionConfig", "$name": "SawmillProduction", "_identifier": "30000000000000000000000000000002",
                  "building": { "$asset": "Sawmill" }, "resource": { "$asset": "Plank" },
                  "_power": { "_baseValue": 1, "_scaleStep": 1 },
                  "_outputRate": { "_baseValue": 1, "_scaleStep": 1 },
                  "_storage": { "_baseValue": 10, "_scaleStep": 1 },
                  "_taxRate": { "_baseValue": { "_type": { "$asset": "Coins" }, "_value": 5 }, "_scaleStep": 1 } }
                """),
            ("SawmillPlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "SawmillPlan", "_identifier": "30000000000000000000000000000003",
                  "building": { "$asset": "Sawmill" }, "_maxInstances": 5 }
                """),
            ("Carrier.json", $$"""
                { "$type": "Velmora.Core.ResourceTransporterConfig", "$name": "Carrier", "_identifier": "30000000000000000000000000000004",
                  "_maxLevel": 10, "_capacity": { "_baseValue": 5, "_scaleStep": 1 }, "_speed": { "_baseValue": 1, "_scaleStep": 1 }{{carrierCost}} }
                """),
            ("CarrierSpawn.json", """{ "$type": "Kestrune.Common.SceneObjectSpawnerEvent", "$name": "CarrierSpawn" }"""),
            ("Map.json", """{ "$type": "Velmora.World.Map", "$name": "Map" }"""),
            ("Buildings.json", """{ "$type": "Velmora.Core.BuildingsState", "$name": "Buildings" }"""),
            ("GameState.json", """{ "$type": "Velmora.Core.GameState", "$name": "GameState", "buildingsState": { "$asset": "Buildings" } }"""),
            .. assets]);

        EconomyContent.StartFreshEngine();

        bank = Get<Bank>("Bank");
        wood = Get<ResourceConfig>("Wood");
        coal = Get<ResourceConfig>("Coal");
        plank = Get<ResourceConfig>("Plank");
        coins = Get<ResourceConfig>("Coins");
        buildings = Get<BuildingsState>("Buildings");
        map = Get<Map>("Map");
        TestMaps.Build(map, s_rows);
        foreach (var tile in map.cells) map.SetTileState(tile, TileState.FREE);

        Get<CurrencyEvent>("NotSpent").RegisterListener(amount => notSpent.Add($"{(double)amount} {amount.type?.name}"));
        Get<CurrencyEvent>("Tax").RegisterListener(amount => taxes.Add(amount));
        Get<SceneObjectSpawnerEvent>("CarrierSpawn").RegisterListener(SpawnCarrier);
    }

    public GameWorld game => _game;
    public Map map { get; }
    public Bank bank { get; }
    public ResourceConfig wood { get; }
    public ResourceConfig coal { get; }
    public ResourceConfig plank { get; }
    public ResourceConfig coins { get; }
    public BuildingsState buildings { get; }

    public T Get<T>(string name) where T : Platform.Assets.DataAsset => _game.Get<T>(name);

    public TileData Tile(int x, int z) => map.GetCell(x, z);

    /// <summary>
    /// Puts a sawmill on the tile (OCCUPIED), with its tile view, its persister over the buildings store and, unless
    /// left out, its worker. <paramref name="beforeWake"/> sees the object before it wakes.
    /// </summary>
    public ProductionBuilding Place(TileData tile, bool withWorker = true, Action<ProductionBuilding>? beforeWake = null)
    {
        map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Woodcutter, "Sawmill");
        var obj = new SceneObject($"Sawmill {tile.id}");
        obj.SetActive(false);
        obj.AddComponent<TileView>().SetTileData(tile);
        var building = obj.AddComponent<ProductionBuilding>();
        MapViewScene.Fill(building,
            ("_config", Get<ProductionConfig>("SawmillProduction")), ("_bank", bank), ("_map", map),
            ("_workerSpawnEvent", Get<SceneObjectSpawnerEvent>("CarrierSpawn")), ("_onTaxOutcome", Get<CurrencyEvent>("Tax")));
        if (withWorker)
        {
            var workerObject = new SceneObject("Worker");
            workerObject.SetParent(obj);
            var worker = workerObject.AddComponent<Worker>();
            MapViewScene.Fill(worker, ("_config", Get<ResourceTransporterConfig>("Carrier")), ("_homeBuilding", building));
            MapViewScene.Fill(building, ("_worker", worker));
        }
        var persister = obj.AddComponent<BuildingsPersister>();
        MapViewScene.Fill(persister, ("_state", buildings));
        beforeWake?.Invoke(building);
        obj.SetActive(true);
        return building;
    }

    /// <summary>A warehouse-type tile holding a depot over the bank, OCCUPIED.</summary>
    public ResourceDepot Depot(TileData tile, bool readOnly)
    {
        map.SetTileState(tile, TileState.OCCUPIED, BuildingType.Warehouse, "Warehouse");
        var depot = new ResourceDepot(bank) { isReadOnly = readOnly };
        tile.SetTileObject(depot);
        return depot;
    }

    public void RunFrames(int frames) => _game.host.RunFrames(frames);

    public static currency Of(ResourceConfig type, double amount) => new(amount, type);

    // ---- the save file ----

    ObjectSerializer Saver()
    {
        var obj = new SceneObject("Saver");
        obj.SetActive(false);
        obj.AddComponent<JsonAdapter>();
        var serializer = obj.AddComponent<ObjectSerializer>();
        serializer.fileName = "state.json";
        serializer.targetObject = Get<GameState>("GameState");
        obj.SetActive(true);
        return serializer;
    }

    /// <summary>Writes the game state as the save file does and gives the file's text.</summary>
    public string Save()
    {
        var saver = Saver();
        _game.Await(saver.SaveDataAsync());
        var text = File.ReadAllText(saver.filePath);
        PlatformObject.DestroyImmediate(saver.sceneObject);
        return text;
    }

    /// <summary>Reads a save file's text into the game state, as at start-up before any building exists.</summary>
    public void Load(string text)
    {
        var loader = Saver();
        File.WriteAllText(loader.filePath, text);
        _game.Await(loader.LoadDataAsync());
        PlatformObject.DestroyImmediate(loader.sceneObject);
    }

    // ---- plumbing ----

    void SpawnCarrier(Kestrune.Common.Events.Callback<SceneObject> callback, Vector3? position)
    {
        var obj = new SceneObject($"Carrier {carriers.Count}");
        carriers.Add(obj.AddComponent<DummyWorker>());
        callback(obj);
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level == LogLevel.Warning) warnings.Add(entry.message);
        if (entry.level >= LogLevel.Error) errors.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        Engine.timeScale = 1f;
        _game.Dispose();
    }

    static (string, string) Resource(string name, bool energy = false) => EconomyContent.Resource(name, energy);

    static (string, string) Channel(string name) => EconomyContent.CurrencyChannel(name);
}
