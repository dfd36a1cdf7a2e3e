using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;

namespace Velmora.Game.Tests.Economy;

/// <summary>
/// A headless game with resources Coins, Wood, Planks, Stone (behind the undone discovery Masonry), Copper (behind
/// it too) and Gold (in no registry); a registry "Registry" of the first five in that order and a registry "Locked"
/// that starts with Stone; a sub-resource PlankCrate worth 10 planks; a dependency resolver and a global balance
/// monitor over "Registry". Warnings are collected.
/// </summary>
internal sealed class MonitorWorld : IDisposable
{
    readonly GameWorld _game = new();

    public readonly List<string> warnings = [];

    public MonitorWorld(params (string file, string json)[] assets)
    {
        Log.messageLogged += OnLogged;
        _game.LoadAssets(
            [Resource("Coins", "c0"), Resource("Wood", "c1"), Resource("Planks", "c2"),
            Resource("Stone", "c3", locked: true), Resource("Copper", "c4", locked: true), Resource("Gold", "c5"),
            ("Masonry.json", """{ "$type": "Velmora.Core.Discovery", "$name": "Masonry", "_identifier": "d1" }"""),
            ("PlankCrate.json", """
                { "$type": "Velmora.Core.SubResourceConfig", "$name": "PlankCrate", "_identifier": "c6",
                  "parentResource": { "$asset": "Planks" }, "countability": { "_baseValue": 10 } }
                """),
            Registry("Registry", "Coins", "Wood", "Planks", "Stone", "Copper"),
            Registry("Locked", "Stone", "Coins"),
            .. assets]);
        new SceneObject("Resolver").AddComponent<DependencyResolver>();
        monitor = NewMonitor(Get<ResourceRegistry>("Registry"));
    }

    public GameWorld game => _game;
    public GlobalBalanceMonitor monitor { get; }
    public ResourceConfig coins => Get<ResourceConfig>("Coins");
    public ResourceConfig wood => Get<ResourceConfig>("Wood");
    public ResourceConfig planks => Get<ResourceConfig>("Planks");
    public ResourceConfig stone => Get<ResourceConfig>("Stone");
    public ResourceConfig gold => Get<ResourceConfig>("Gold");

    public T Get<T>(string name) where T : Platform.Assets.DataAsset => _game.Get<T>(name);

    public static GlobalBalanceMonitor NewMonitor(ResourceRegistry registry)
    {
        var obj = new SceneObject("GlobalBalanceMonitor");
        obj.SetActive(false);
        var monitor = obj.AddComponent<GlobalBalanceMonitor>();
        MapViewScene.Fill(monitor, ("_resourceRegistry", registry));
        obj.SetActive(true);
        return monitor;
    }

    public void RunFrames(int frames) => _game.host.RunFrames(frames);

    public static currency Of(CurrencyType type, double amount) => new(amount, type);

    /// <summary>The balances as "Name value" in the monitor's order.</summary>
    public static string[] Describe(IEnumerable<currency> balances) => [.. balances.Select(b => $"{b.type?.name} {(double)b}")];

    static (string, string) Resource(string name, string id, bool locked = false) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.ResourceConfig", "$name": "{{name}}", "_identifier": "{{id}}"{{(locked ? """, "_discoveryDependence": { "$asset": "Masonry" }""" : "")}} }
        """);

    static (string, string) Registry(string name, params string[] resources) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.ResourceRegistry", "$name": "{{name}}",
          "resourceConfigs": [ {{string.Join(", ", resources.Select(r => $$"""{ "$asset": "{{r}}" }"""))}} ] }
        """);

    void OnLogged(LogEntry entry)
    {
        if (entry.level == LogLevel.Warning) warnings.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _game.Dispose();
    }
}

/// <summary>A provider with set rates; its demand is read anew each time it is enumerated unless it is fixed.</summary>
internal sealed class FakeProvider(int id) : IBalanceProvider
{
    public currency supply;
    public currency[] demand = [];
    /// <summary>Hands the demand as a sequence computed when read, as a construction site does.</summary>
    public bool lazy;

    public int id { get; } = id;

    public bool isActive => true;

    public currency GetSupplyRate() => supply;

    public IEnumerable<currency> GetDemandRate() => lazy ? ReadDemand() : [.. demand];

    IEnumerable<currency> ReadDemand()
    {
        foreach (var entry in demand) yield return entry;
    }
}
