using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Workers;

/// <summary>
/// A headless game with one resource (Wood) in a bank, a home tile whose object is a stock of Wood, a neighbouring
/// warehouse tile whose object is a depot over the bank, and a carrier config (capacity 10, speed 2, no operating
/// cost, 10 Wood a level up to level 3). Walk lengths come from <see cref="lengths"/> in the order the walks ask (1 once it is empty). Frames are 0.1 s.
/// </summary>
internal sealed class WorkerScene : IDisposable
{
    readonly GameWorld _world = new();

    public WorkerScene()
    {
        _world.LoadAssets(
            ("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood" }"""),
            ("Bank.json", """
                { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", "_onCurrencyNotSpent": { "$asset": "NotSpent" },
                  "_initialDeposit": [ { "_value": 0, "_type": { "$asset": "Wood" } } ] }
                """),
            ("NotSpent.json", """{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "NotSpent" }"""),
            ("Carrier.json", """
                { "$type": "Velmora.Core.ResourceTransporterConfig", "$name": "Carrier", "_maxLevel": 3,
                  "_capacity": { "_baseValue": 10, "_scaleStep": 0, "_scalingType": "Linear" },
                  "_speed": { "_baseValue": 2, "_scaleStep": 0, "_scalingType": "Linear" },
                  "_upgradeCost": [ { "_baseValue": { "_type": { "$asset": "Wood" }, "_value": 10 }, "_scaleStep": 0, "_scalingType": "Linear" } ] }
                """));
        EconomyContent.StartFreshEngine();

        bank = _world.Get<Bank>("Bank");
        wood = _world.Get<ResourceConfig>("Wood");
        config = _world.Get<ResourceTransporterConfig>("Carrier");
        var cells = TestMaps.Build("111", "111").cells;
        home = cells[0];
        warehouse = cells[1];
        warehouse.SetTileObject(new ResourceDepot(bank));
        _world.Get<CurrencyEvent>("NotSpent").RegisterListener(notSpent.Add);
    }

    public Bank bank { get; }
    public ResourceConfig wood { get; }
    public ResourceTransporterConfig config { get; }
    public TileData home { get; }
    public TileData warehouse { get; }
    public Queue<float> lengths { get; } = new();

    /// <summary>The bank's currency-not-spent announcements.</summary>
    public List<currency> notSpent { get; } = [];

    /// <summary>
    /// A building on the home tile with <paramref name="stock"/> Wood and its worker, both live; the warehouse is its
    /// target when <paramref name="withTarget"/>. Nothing has had its first frame yet.
    /// </summary>
    public Worker SpawnWorker(double stock, bool withTarget, bool active = true)
    {
        var obj = new SceneObject("Woodcutter");
        obj.SetActive(false);
        var building = obj.AddComponent<TestBuilding>();
        building.Place(home, new Stock(new currency(stock, wood)), active);
        building.bank = bank;
        var worker = obj.AddComponent<Worker>();
        MapViewScene.Fill(worker, ("_config", config), ("_homeBuilding", building));
        worker.distanceDelegate = Lengths;
        building.worker = worker;
        obj.SetActive(true);
        if (withTarget) building.SetTargetTile(warehouse);
        return worker;
    }

    public void RunFrames(int count) => _world.host.RunFrames(count);

    public void RunUntil(Func<bool> condition) => Assert.True(_world.host.RunUntil(condition, maxFrames: 2_000));

    // One advance without a length, as a path being computed, then the next length queued; nothing after that.
    float? Lengths(TileData from, TileData to, int poll) => poll switch
    {
        0 => null,
        1 => lengths.Count > 0 ? lengths.Dequeue() : 1f,
        _ => null,
    };

    public void Dispose()
    {
        Engine.timeScale = 1f;
        _world.Dispose();
    }

    /// <summary>A building that publishes a given object on a given tile, active or fainted as told.</summary>
    internal sealed class TestBuilding : ResourceBuilding
    {
        TileData? _tile;
        object? _published;

        public bool active { get; set; }

        public override TileData? tile => _tile;

        public override object? tileObject => _published;

        public override bool isActive => active;

        public void Place(TileData tile, object published, bool isActive)
        {
            _tile = tile;
            _published = published;
            active = isActive;
        }
    }

    /// <summary>A store of one resource that wants nothing back.</summary>
    internal sealed class Stock(currency amount) : IResourceProvider, IResourceSink
    {
        currency _amount = amount;

        public CurrencyType? primaryType => _amount.type;

        public currency GetAmount(CurrencyType type) => type == _amount.type ? _amount : new currency(0, type);

        public currency Provide(currency asked)
        {
            var given = new currency(Math.Min((double)asked, (double)_amount), _amount.type);
            _amount -= given;
            return given;
        }

        public currency[] GetDemand() => [];

        public currency GetDemand(CurrencyType type) => new(0, type);

        public void Sink(currency amount) => _amount += amount;
    }
}
