/*
 * Exercises the proxies that carry a simulation's gains over to a building's own storage, which
 * the bank's totals do not cover. The constructor sets up the resolver and simulator, each test
 * places a building with a proxy, and production or removal is then done by hand while the
 * simulation records. When the simulation ends, the stored amount shows what the proxy added or
 * took.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Production;

namespace Velmora.Game.Tests.Offline;

/// <summary>
/// A sawmill (storage 10) with a simulation proxy found through the resolver, and a simulator at speed 50 with an
/// hour's offline income time: what the storage gained or lost while the simulation recorded is scaled by
/// multiplier − 1 at its end, within the storage room.
/// </summary>
public sealed class SimulationProxyTests : IDisposable
{
    readonly ProductionWorld _world = new(assets: ("GlobalConfig.json", """
        { "$type": "Velmora.Core.GlobalConfig", "$name": "GlobalConfig",
          "_offlineIncomeTime": { "_value": { "_scalingType": 1, "_baseValue": 3600, "_scaleStep": 600 }, "_maxLevel": 5 } }
        """));
    readonly GameSimulator _simulator;

    public SimulationProxyTests()
    {
        new SceneObject("Resolver").AddComponent<DependencyResolver>();
        var obj = new SceneObject("Simulator");
        // Kept inactive until its fields are filled, so the simulator doesn't wake without its
        // config, state and currency events.
        obj.SetActive(false);
        _simulator = obj.AddComponent<GameSimulator>();
        MapViewScene.Fill(_simulator, ("_config", _world.Get<GlobalConfig>("GlobalConfig")), ("_gameState", _world.Get<GameState>("GameState")),
            ("_onCurrencyAdded", _world.Get<CurrencyEvent>("Added")), ("_onCurrencySpent", _world.Get<CurrencyEvent>("Spent")));
        obj.SetActive(true);
    }

    public void Dispose()
    {
        // The time scale is shared by the whole engine, and a test that fails mid-simulation would
        // otherwise leave it raised for the next one.
        Engine.timeScale = 1f;
        _world.Dispose();
    }

    (ProductionBuilding building, TileSimulationProxy proxy) PlaceWithProxy()
    {
        // The proxy is added before the building wakes and caught in a local for the caller. After
        // three frames it must have found both the simulator and the building's producer, or the
        // tests using it would measure nothing.
        TileSimulationProxy? proxy = null;
        var building = _world.Place(_world.Tile(1, 1), withWorker: false, beforeWake: b => proxy = b.sceneObject.AddComponent<TileSimulationProxy>());
        _world.RunFrames(3);
        Assert.Same(_simulator, proxy!.simulator);
        Assert.Same(building.producer, proxy.producer);
        return (building, proxy);
    }

    /// <summary>
    /// The two frames let recording begin before the callback changes the stock; a change made
    /// earlier would not be counted. The wait afterwards gives up after 100 frames.
    /// </summary>
    void Simulate(int seconds, Action whileRecording)
    {
        _simulator.Simulate(TimeSpan.FromSeconds(seconds));
        _world.RunFrames(2);
        whileRecording();
        _world.game.host.RunUntil(() => !_simulator.isSimulationActive, 100);
    }

    /// <summary>
    /// The multiplier is the capped absence over 50, divided by the seconds played, at most 5. For
    /// 3600 s that is 72 / 5 = 14.4, so 2 planks ask for 2 × 13.4 = 26.8, cut to 26. For 500 s it
    /// is 10 / 5 = 2, and 200 s is played whole in 4.
    /// </summary>
    [Theory]
    [InlineData(3600, 0, 2, 0, 10)]     // 2 × 13.4 = 26 wanted, 8 of room
    [InlineData(3600, 0, 0, 0, 0)]      // nothing counted, nothing applied
    [InlineData(200, 0, 2, 0, 2)]       // multiplier 1: no residue
    [InlineData(3600, 5, 0, 1, 0)]      // −1 × 13.4 = −13 taken out of the 4 left
    [InlineData(500, 0, 2, 0, 4)]       // multiplier 2: the 2 more fit
    public void TheStorageGetsTheCountedChangeTimesTheResidueMultiplierWithinItsRoom(
        int secondsAway, int stockBefore, int producedMeanwhile, int takenMeanwhile, int storedAfter)
    {
        var (building, proxy) = PlaceWithProxy();
        var producer = building.producer!;
        // Stock made before the simulation is part of the level but not of the counted change.
        if (stockBefore > 0) producer.DoProduction(stockBefore);

        Simulate(secondsAway, () =>
        {
            Assert.True(proxy.isMeasuring);
            if (producedMeanwhile > 0) producer.DoProduction(producedMeanwhile);
            if (takenMeanwhile > 0) producer.Provide(new currency(takenMeanwhile, _world.plank));
        });

        Assert.False(proxy.isMeasuring);
        Assert.Equal(storedAfter, (double)producer.storedAmount);
    }

    [Fact]
    public void AProxyWhoseTileObjectAppearsMidSimulationJoinsTheRecording()
    {
        _simulator.Simulate(TimeSpan.FromSeconds(3600));
        _world.RunFrames(2);
        // The building is placed while the simulation already runs, so the proxy has missed its
        // start and must begin measuring on its own.
        var (building, proxy) = PlaceWithProxy();

        Assert.True(proxy.isMeasuring);
        building.producer!.DoProduction(1);
        _world.game.host.RunUntil(() => !_simulator.isSimulationActive, 100);

        Assert.Equal(10, (double)building.producer.storedAmount);     // 1, then 13 wanted with 9 of room
    }

    [Fact]
    public void ATaxProxyOnAPlainProducerHasNoTaxToScaleAndSaysSo()
    {
        var building = _world.Place(_world.Tile(1, 1), withWorker: false, beforeWake: b => b.sceneObject.AddComponent<TaxSimulationProxy>());
        _world.RunFrames(3);

        // One plank is recorded, which asks for 13 more and fills the storage to 10, while the tax
        // proxy only logs its warning.
        Simulate(3600, () => building.producer!.DoProduction(1));

        Assert.Contains("Producer not initialized!", _world.warnings);
        // The tile proxy beside it still scales the plain output.
        Assert.Equal(10, (double)building.producer!.storedAmount);
    }
}
