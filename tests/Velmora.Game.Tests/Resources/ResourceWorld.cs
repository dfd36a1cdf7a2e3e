using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Game.Tests.Resources;

/// <summary>
/// A headless game with four resources (Wood, Coal (an energy resource), Plank, Coins), a bank holding 0 of each,
/// a depot over the bank and a fresh engine stepped by hand. Records the bank's not-spent announcements and the
/// errors logged.
/// </summary>
internal sealed class ResourceWorld : IDisposable
{
    readonly GameWorld _world = new();

    public readonly List<string> notSpent = [];
    public readonly List<string> errors = [];

    public ResourceWorld()
    {
        _world.LoadAssets(
            [Resource("Wood"), Resource("Coal", energy: true), Resource("Plank"), Resource("Coins"),
             .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: true)]);
        EconomyContent.StartFreshEngine();

        bank = _world.Get<Bank>("Bank");
        wood = _world.Get<ResourceConfig>("Wood");
        coal = _world.Get<ResourceConfig>("Coal");
        plank = _world.Get<ResourceConfig>("Plank");
        coins = _world.Get<ResourceConfig>("Coins");
        depot = new ResourceDepot(bank);
        _world.Get<CurrencyEvent>("NotSpent").RegisterListener(a => notSpent.Add(Show(a)));
        Log.messageLogged += OnLogged;
    }

    public Bank bank { get; }
    public ResourceConfig wood { get; }
    public ResourceConfig coal { get; }
    public ResourceConfig plank { get; }
    public ResourceConfig coins { get; }
    public ResourceDepot depot { get; }

    public static currency Of(ResourceConfig type, double amount) => new(amount, type);

    public double Balance(ResourceConfig type) => bank.Get(type);

    /// <summary>"17 Coal", or "0" for an untyped amount.</summary>
    public static string Show(currency amount) => amount.type is null ? $"{(double)amount}" : $"{(double)amount} {amount.type.name}";

    public static string Show(IEnumerable<currency> amounts) => string.Join(", ", amounts.Select(Show));

    /// <summary>A producer over <paramref name="parameters"/> paying from the depot, registered with the engine.</summary>
    public ResourceProducer Producer(TestParams parameters)
    {
        var producer = new ResourceProducer(parameters, depot);
        Settle();
        return producer;
    }

    /// <summary>One slice of 0 s: everything constructed so far joins the engine.</summary>
    public static void Settle() => Engine.instance.DispatchUpdate(0f);

    public static void Step(int updates, float deltaTime = 0.25f)
    {
        for (int i = 0; i < updates; i++) Engine.instance.DispatchUpdate(deltaTime);
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Error) errors.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        Engine.timeScale = 1f;
        _world.Dispose();
    }

    static (string, string) Resource(string name, bool energy = false) => EconomyContent.Resource(name, energy);
}
