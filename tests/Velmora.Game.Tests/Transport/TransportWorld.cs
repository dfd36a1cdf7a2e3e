using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.Transport;

/// <summary>
/// A fresh engine stepped by hand, a bank of Wood, Coal (energy), Plank and Coins with Logs (a sub-resource worth
/// 10 Wood), and a row of four tiles: home (0), a free neighbour (1), an empty tile (2) and a warehouse tile (3)
/// holding a depot over the bank; the log names them so. Path lengths come from a scripted table; the transporter's events are written to
/// <see cref="log"/>, warnings and errors to <see cref="logged"/>.
/// </summary>
internal sealed class TransportWorld : IDisposable
{
    readonly GameWorld _world = new();

    public readonly List<string> log = [];
    public readonly List<string> logged = [];
    public readonly List<string> notSpent = [];

    public TransportWorld()
    {
        _world.LoadAssets(
            [Resource("Wood"), Resource("Coal", energy: true), Resource("Plank"), Resource("Coins"),
            ("Logs.json", """
                { "$type": "Velmora.Core.SubResourceConfig", "$name": "Logs",
                  "parentResource": { "$asset": "Wood" }, "countability": { "_baseValue": 10 } }
                """),
             .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: false)]);
        EconomyContent.StartFreshEngine();

        bank = _world.Get<Bank>("Bank");
        wood = _world.Get<ResourceConfig>("Wood");
        coal = _world.Get<ResourceConfig>("Coal");
        plank = _world.Get<ResourceConfig>("Plank");
        coins = _world.Get<ResourceConfig>("Coins");
        logs = _world.Get<ResourceConfig>("Logs");
        depot = new ResourceDepot(bank);
        _world.Get<CurrencyEvent>("NotSpent").RegisterListener(a => notSpent.Add(Show(a)));

        var map = TestMaps.Build("1111");
        home = map.GetCell(0, 0);
        neighbour = map.GetCell(1, 0);
        empty = map.GetCell(2, 0);
        warehouse = map.GetCell(3, 0);
        warehouse.SetTileObject(depot);
        Log.messageLogged += OnLogged;
    }

    public Bank bank { get; }
    public ResourceConfig wood { get; }
    public ResourceConfig coal { get; }
    public ResourceConfig plank { get; }
    public ResourceConfig coins { get; }
    public ResourceConfig logs { get; }
    public ResourceDepot depot { get; }

    public TileData home { get; }
    public TileData neighbour { get; }
    public TileData empty { get; }
    public TileData warehouse { get; }

    public Carrier carrier { get; } = new();

    /// <summary>Empty values the path sequence yields before its length.</summary>
    public int lateSlices { get; set; }

    /// <summary>The length every path measures, read when the sequence yields it; a non-finite one is yielded again and again.</summary>
    public float pathLength { get; set; } = 2f;

    public static currency Of(CurrencyType type, double amount) => new(amount, type);

    public double Balance(CurrencyType type) => bank.Get(type);

    /// <summary>"17 Coal", or "0" for an untyped amount.</summary>
    public static string Show(currency amount) => amount.type is null ? $"{(double)amount}" : $"{(double)amount} {amount.type.name}";

    /// <summary>A transporter of <see cref="carrier"/> at home, paying from the bank, joined to the engine; its events go to <see cref="log"/>.</summary>
    public ResourceTransporter Transporter(TileData? target)
    {
        var transporter = new ResourceTransporter(carrier, depot, home, target, Distance);
        transporter.onIdle += _ => log.Add("idle");
        transporter.onEnergyDepleted += _ => log.Add("energy");
        transporter.onMoveStart += t => log.Add($"walk {Name(t.currentTile)}->{Name(t.currentTarget)}");
        transporter.onMoveEnd += _ => log.Add("arrive");
        transporter.onResourceDrop += _ => log.Add("drop");
        transporter.onResourcePickup += (_, amount, outside) => log.Add($"pickup {Show(amount)}{(outside ? " outside" : "")}");
        Settle();
        return transporter;
    }

    /// <summary>The tile's role in the row: home, neighbour, empty or warehouse.</summary>
    public string Name(TileData? tile) =>
        tile == home ? "home" : tile == neighbour ? "neighbour" : tile == empty ? "empty" : tile == warehouse ? "warehouse" : "none";

    /// <summary>One slice of 0 s: everything constructed so far joins the engine.</summary>
    public static void Settle() => Engine.instance.DispatchUpdate(0f);

    public static void Step(int slices, float deltaTime = 0.25f)
    {
        for (int i = 0; i < slices; i++) Engine.instance.DispatchUpdate(deltaTime);
    }

    /// <summary>Steps until the condition holds; returns the slices taken, failing after <paramref name="maxSlices"/>.</summary>
    public static int StepUntil(Func<bool> condition, int maxSlices = 400, float deltaTime = 0.25f)
    {
        for (int i = 1; i <= maxSlices; i++)
        {
            Engine.instance.DispatchUpdate(deltaTime);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {maxSlices} slices");
    }

    // Empty for the first late slices of each walk, then the length as it is now.
    float? Distance(TileData from, TileData to, int poll) => poll < lateSlices ? null : pathLength;

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Warning) logged.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        Engine.timeScale = 1f;
        _world.Dispose();
    }

    /// <summary>Capacity, cost and speed a test sets by hand; the speed may change during a walk, as upgrades do.</summary>
    internal sealed class Carrier : ResourceTransporter.IParams
    {
        public long capacity { get; set; } = 10;
        public currency operatingCost { get; set; }
        public float speed { get; set; } = 1f;
    }

    /// <summary>
    /// A home or target building reduced to its two roles: a stock of one type that it hands out in whole units, and
    /// a demand table; what it takes in is written down.
    /// </summary>
    internal sealed class Building : IResourceProvider, IResourceSink
    {
        public CurrencyType? primaryType { get; set; }
        public double stock { get; set; }
        public currency[] demand { get; set; } = [];
        public List<string> sunk { get; } = [];

        public currency Provide(currency amount)
        {
            if (!ReferenceEquals(amount.type, primaryType)) return default;
            double given = Math.Min(stock, Math.Floor(amount));
            stock -= given;
            return new currency(given, primaryType);
        }

        public currency GetAmount(CurrencyType type) => new(ReferenceEquals(type, primaryType) ? stock : 0d, type);

        public currency[] GetDemand() => demand;

        public currency GetDemand(CurrencyType type)
        {
            foreach (var entry in demand)
                if (ReferenceEquals(entry.type, type)) return entry;
            return new currency(0, type);
        }

        public void Sink(currency amount) => sunk.Add(Show(amount));
    }

    static (string, string) Resource(string name, bool energy = false) => EconomyContent.Resource(name, energy);
}
