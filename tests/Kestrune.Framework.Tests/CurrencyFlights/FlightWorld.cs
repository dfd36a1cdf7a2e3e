/*
 * Sets up the scene objects and event assets that the currency flight tests share, on top of a
 * loaded bank world. A collect event reaches the controller, which asks for pieces through the
 * piece event; a listener passes that on to its spawner, and the piece flies to the counter. Its
 * arrival raises the counter's target event, and the controller's payment is recorded and added to
 * the bank. Dispose releases the bank world underneath.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Banking;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.CurrencyFlights;

/// <summary>
/// The bank's world (Coins 100, Wood 5, Gems 3) with a collect controller whose payments add to the bank and are
/// recorded, and a coin counter at <see cref="CounterAt"/> with its spawner and listener. Frames are 0.1 s.
/// </summary>
internal sealed class FlightWorld : IDisposable
{
    public static readonly Vector3 CounterAt = new(900f, 1800f, 0f);
    public static readonly Vector3 Collected = new(300f, 400f, 0f);

    /// <summary>
    /// Loaded by an initializer, so the bank and currency types exist when the constructor wires
    /// them into components.
    /// </summary>
    public readonly BankWorld world = new BankWorld().Write().Load();
    public readonly List<string> paid = [];
    public readonly CurrencyCollectEvent collect;
    public readonly CurrencyAnimationSpawnerEvent pieces;
    public readonly CurrencyAnimationController controller;
    public readonly CurrencyIndicator counter;
    public readonly CurrencyAnimationSpawner spawner;
    /// <summary>
    /// Shared parent for the pieces of the spawners added here, which is why Flying can find them
    /// with one search.
    /// </summary>
    public readonly SceneObject pool = new("Pieces");
    public readonly TextLabel label;
    int _arrivals;

    public FlightWorld()
    {
        collect = Build.Asset<CurrencyCollectEvent>("Collected");
        pieces = Build.Asset<CurrencyAnimationSpawnerEvent>("Pieces");
        label = new SceneObject("CoinLabel").AddComponent<TextLabel>();
        counter = Build.Component<CurrencyIndicator>(("_bank", bank), ("_currencyType", world.coins), ("_text", label));
        counter.transform.position = CounterAt;
        // Counts landings separately from payments, so a test can tell an arrival from a change in
        // the bank.
        counter.onTargetReached.AddListener(() => _arrivals++);
        // AddSpawner hands the piece event and the counter to the listener, so both must have been
        // built by now.
        spawner = AddSpawner("CoinPieces", counter, world.coins);
        controller = Build.Component<CurrencyAnimationController>(("_currencyCollectEvent", collect), ("_spawner", pieces));
        controller.onAddToTarget.AddListener(amount =>
        {
            // The amount is kept as text in payment order, which lets tests compare payments as
            // plain strings.
            paid.Add(BankWorld.Show(amount));
            bank.Add(amount);
        });
    }

    public GameFixture game => world.game;

    public Bank bank => world.bank;

    public int arrivals => _arrivals;

    /// <summary>A spawner of plain pieces under the pool, and its listener for the types, aimed at the target.</summary>
    public CurrencyAnimationSpawner AddSpawner(string name, CurrencyCollectTarget target, params CurrencyType[] types)
    {
        var template = SceneObject.CreateDormant(name + "Piece");
        template.AddComponent<CurrencyCollectAnimation>();
        var obj = new SceneObject(name);
        // The object stays inactive while its components are added and filled, so they first
        // become active with their references set. Activating it earlier would bring up a spawner
        // without a template and a listener without an event.
        obj.SetActive(false);
        var pieceSpawner = obj.AddComponent<CurrencyAnimationSpawner>();
        Build.Fill(pieceSpawner, ("_template", template.GetComponent<CurrencyCollectAnimation>()), ("_parent", pool.transform));
        var listener = obj.AddComponent<CurrencyAnimationSpawnerListener>();
        // Spawners added later listen on the same piece event, so the currency types given here
        // decide which of them answers an amount.
        Build.Fill(listener, ("_event", pieces), ("_animationTarget", target), ("_currencyTypes", types));
        obj.SetActive(true);
        return pieceSpawner;
    }

    public currency Coins(double amount) => world.Coins(amount);

    /// <summary>
    /// Reads the bank's current amount, not the number on the label, which lags behind during a
    /// count.
    /// </summary>
    public double coins => (double)bank.Get(world.coins);

    /// <summary>The pieces out of their pools now.</summary>
    public CurrencyCollectAnimation[] Flying() =>
        [.. pool.GetComponentsInChildren<CurrencyCollectAnimation>(includeInactive: false)];

    public void RunFrames(int count) => game.RunFrames(count);

    public void Dispose() => world.Dispose();
}
