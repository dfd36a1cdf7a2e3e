using System.Globalization;
using System.Text;
using Kestrune.Common.Economy;
using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App;

/// <summary>
/// What a headless run prints of the economy: the road of the first delivery (the production, the worker's trip,
/// the warehouse depot's sink and the new balance), then the non-zero balances and every balance's smoothed rate
/// (the game scene's balance monitor) every 10 s of game time, with each resource's balance and supply per minute
/// as the global balance monitor sums the buildings' reports; each ad offer as it is prepared; and at the end which
/// balances rose and the rates. The quests are told by a <see cref="QuestTrace"/>.
/// </summary>
/// <remarks>
/// Buildings, warehouses and workers are learnt as the territory puts each tile's object on it (one tile a frame),
/// from that tile's view alone, after one look over the scene when the game scene has started; until the first
/// delivery the known workers are asked each frame for a new transporter (they make one on their first frame and
/// after each recovery). Nothing walks the scene every frame.
/// </remarks>
internal sealed class EconomyTrace : Component
{
    public const float ReportInterval = 10f;
    public const string GameSceneName = "Game";

    readonly HashSet<ProductionBuilding> _buildings = [];
    readonly HashSet<Warehouse> _warehouses = [];
    readonly HashSet<Worker> _workers = [];
    readonly HashSet<ResourceTransporter> _transporters = [];
    readonly Dictionary<ProductionBuilding, string> _firstProduction = [];
    readonly Dictionary<CurrencyType, string> _lastTripOf = [];
    Dictionary<CurrencyType, double>? _startBalances;
    Bank? _bank;
    BalanceMonitor? _monitor;
    GlobalBalanceMonitor? _globalMonitor;
    OneTimeAdOfferManager? _offers;
    TerritoryController? _territory;
    MapView? _mapView;
    QuestTrace _quests = new(TextWriter.Null);
    TextWriter _output = TextWriter.Null;
    float _nextReport = ReportInterval;
    bool _deliveryPrinted;
    // Cleared by each load of the game scene: its first frame of updates takes one look over the new scene.
    bool _sceneLooked;
    Action<Scene, LoadSceneMode>? _onSceneLoaded;
    Action<TileData>? _onTileDispatched;

    public static EconomyTrace Attach(TextWriter output)
    {
        var trace = new SceneObject("EconomyTrace").AddComponent<EconomyTrace>();
        trace._output = output;
        trace._quests = new QuestTrace(output);
        return trace;
    }

    protected override void Awake()
    {
        _onSceneLoaded = OnSceneLoaded;
        _onTileDispatched = OnTileDispatched;
        SceneManager.sceneLoaded += _onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= _onSceneLoaded;
        StopHearingTiles();
        _quests.Unwatch();
    }

    protected override void OnApplicationQuit() => _quests.OnQuitting();

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == GameSceneName) _sceneLooked = false;
    }

    protected override void Update()
    {
        // Updates run once every component has started, so the quest controllers have made their first offer.
        if (!_sceneLooked)
        {
            _sceneLooked = true;
            LookOverScene();
        }
        // A transporter made since the last frame is heard from until the first delivery; balances are read on
        // their own clock.
        if (!_deliveryPrinted) WatchNewTransporters();
        if (Time.time >= _nextReport)
        {
            _nextReport += ReportInterval;
            if (FindBank() is { } bank)
            {
                _output.WriteLine($"Balances at {Time.time:0} s: {Describe(bank.Get(), nonZeroOnly: true)}");
                WriteRates(bank, $"Rates at {Time.time:0} s: ");
            }
            WritePerMinute($"Per minute at {Time.time:0} s: ");
        }
        WatchOffers();
    }

    /// <summary>Each resource's balance and supply per minute, in registry order; nothing without the monitor.</summary>
    void WritePerMinute(string label)
    {
        if (!_globalMonitor.IsAlive()) _globalMonitor = SceneManager.FindObjectOfType<GlobalBalanceMonitor>();
        if (_globalMonitor is null) return;
        var parts = _globalMonitor.balanceState
            .Where(b => b.type is not null)
            .Select(b => $"{b.type!.name} {Signed(b)} (supply {Whole(_globalMonitor.GetSupply(b.type))})");
        var list = string.Join(", ", parts);
        _output.WriteLine(label + (list.Length > 0 ? list : "none"));
    }

    // The offer manager lives in the game scene; it is heard from once found.
    void WatchOffers()
    {
        if (_offers.IsAlive()) return;
        _offers = SceneManager.FindObjectOfType<OneTimeAdOfferManager>();
        if (_offers is null) return;
        _offers.onOfferPrepared += offer =>
            _output.WriteLine($"Ad offer at {Time.time:0} s: {string.Join(", ", offer.Select(Describe))}");
    }

    static string Signed(double value) => Math.Truncate(value).ToString("+0;-0;0", CultureInfo.InvariantCulture);

    /// <summary>The closing lines: the quests on offer, then which balances rose since the first look at the bank (or that none did) and the rates.</summary>
    public void Finish()
    {
        _quests.Finish();
        if (FindBank() is not { } bank || _startBalances is null)
        {
            _output.WriteLine("No balance rose: the bank was never found.");
            return;
        }
        var rises = new List<string>();
        foreach (var balance in bank.Get())
        {
            if (balance.type is not { } type) continue;
            double before = _startBalances.GetValueOrDefault(type);
            if ((double)balance > before) rises.Add($"{type.name} +{Whole((double)balance - before)}");
        }
        _output.WriteLine(rises.Count > 0 ? "Balances rose: " + string.Join(", ", rises) : "No balance rose.");
        WriteRates(bank, "Rates at the end: ");
    }

    /// <summary>Each balance's rate per second as the monitor smooths it; nothing without a monitor in the scene.</summary>
    void WriteRates(Bank bank, string label)
    {
        if (!_monitor.IsAlive()) _monitor = SceneManager.FindObjectOfType<BalanceMonitor>();
        if (_monitor is null) return;
        var rates = bank.Get()
            .Where(b => b.type is not null)
            .Select(b => $"{b.type!.name} {((double)_monitor.GetBalance(b.type!)).ToString("+0;-0;0", CultureInfo.InvariantCulture)}/s");
        _output.WriteLine(label + string.Join(", ", rates));
    }

    Bank? FindBank()
    {
        if (_bank.IsAlive()) return _bank;
        foreach (var warehouse in _warehouses)
            if (warehouse.bank is { } bank && bank.IsAlive()) return Remember(bank);
        foreach (var building in _buildings)
            if (building.bank is { } bank && bank.IsAlive()) return Remember(bank);
        return null;
    }

    Bank Remember(Bank bank)
    {
        _bank = bank;
        _startBalances ??= bank.Get().Where(b => b.type is not null).ToDictionary(b => b.type!, b => (double)b);
        return bank;
    }

    // The one walk over the scene: what is there already, then the territory's dispatches tell the rest.
    void LookOverScene()
    {
        _quests.Watch(SceneManager.FindObjectsOfType<QuestController>());
        StopHearingTiles();
        _territory = SceneManager.FindObjectOfType<TerritoryController>();
        _mapView = SceneManager.FindObjectOfType<MapView>();
        _territory?.onTileDataChanged.AddListener(_onTileDispatched!);
        Learn(SceneManager.FindObjectsOfType<ProductionBuilding>(), SceneManager.FindObjectsOfType<Warehouse>(),
            SceneManager.FindObjectsOfType<Worker>());
    }

    void StopHearingTiles()
    {
        if (_territory.IsAlive()) _territory.onTileDataChanged.RemoveListener(_onTileDispatched!);
        _territory = null;
    }

    // Called after the territory put the tile's object on it: a new building stands in the tile's new view. Hidden
    // parts count too, so nothing is missed that a later look would have found.
    void OnTileDispatched(TileData tile)
    {
        if (_deliveryPrinted || !_mapView.IsAlive() || _mapView.GetTileAt(tile.position) is not { } view) return;
        Learn(view.GetComponentsInChildren<ProductionBuilding>(includeInactive: true),
            view.GetComponentsInChildren<Warehouse>(includeInactive: true), view.GetComponentsInChildren<Worker>(includeInactive: true));
    }

    void Learn(ProductionBuilding[] buildings, Warehouse[] warehouses, Worker[] workers)
    {
        foreach (var building in buildings)
            if (_buildings.Add(building)) Watch(building);
        foreach (var warehouse in warehouses)
            if (_warehouses.Add(warehouse)) Watch(warehouse);
        foreach (var worker in workers) _workers.Add(worker);
        WatchNewTransporters();
        FindBank();
    }

    // A worker's transporter comes and goes with its building's activity, with no event of its own.
    void WatchNewTransporters()
    {
        foreach (var worker in _workers)
            if (worker.IsAlive() && worker.transporter is { } transporter && _transporters.Add(transporter)) Watch(worker, transporter);
    }

    void Watch(ProductionBuilding building) =>
        building.resourceEvents.onResourceProduced.AddListener(amount =>
        {
            if (!_firstProduction.ContainsKey(building))
                _firstProduction[building] = $"{building.buildingConfig?.name ?? building.name} on tile {building.tile?.id} produced {Describe(amount)}";
        });

    void Watch(Worker worker, ResourceTransporter transporter) =>
        transporter.onResourcePickup += (carrier, amount, outside) =>
        {
            if (outside || amount.type is not { } type) return;
            var from = carrier.state?.current;
            var to = carrier.state?.target;
            var home = worker.homeBuilding as ProductionBuilding;
            string production = home is not null && _firstProduction.TryGetValue(home, out var made) ? made : "(production not seen)";
            _lastTripOf[type] = $"  production: {production}\n  trip: {worker.name} from tile {from?.id} to tile {to?.id}, carrying {Describe(amount)}";
        };

    void Watch(Warehouse warehouse) =>
        warehouse.OnResourceSink.AddListener(amount =>
        {
            if (_deliveryPrinted || amount.type is not { } type) return;
            _deliveryPrinted = true;
            var text = new StringBuilder("First delivery:\n");
            text.AppendLine(_lastTripOf.TryGetValue(type, out var trip) ? trip : "  (trip not seen)");
            text.AppendLine($"  sink: {warehouse.buildingConfig?.name ?? warehouse.name} depot on tile {warehouse.tile?.id} took {Describe(amount)}");
            text.Append($"  bank: {type.name} now {Whole((double)(warehouse.bank?.Get(type) ?? default))}");
            _output.WriteLine(text.ToString());
        });

    static string Describe(currency amount) => $"{Whole(amount)} {amount.type?.name}";

    static string Describe(IEnumerable<currency> balances, bool nonZeroOnly)
    {
        var parts = balances.Where(b => !nonZeroOnly || (double)b != 0d).Select(Describe).ToList();
        return parts.Count > 0 ? string.Join(", ", parts) : "none";
    }

    static string Whole(double value) => Math.Floor(value).ToString("0", CultureInfo.InvariantCulture);
}
