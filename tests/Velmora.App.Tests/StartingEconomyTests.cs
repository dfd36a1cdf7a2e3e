/*
 * Plays the shipped game scene headless and judges its economy by what the bank holds and what the
 * workers do. The longer test records balances and worker positions, runs 3600 frames while
 * tracking the lowest ingredient balances, the farthest walks and the animation states seen, and
 * only then asserts. The shorter one runs a third as long and reads the income rate of the coins
 * from the balance monitor. Each test gets its own booted game, since xUnit creates a new instance
 * of the class per test.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Platform.Animation;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped starting map's first minute of play: every producer delivers, its worker walks the goods out, the
/// processor fed from the bank never finds the bank short of its ingredient, and the coins hold out.
/// </summary>
public sealed class StartingEconomyTests : IDisposable
{
    const int FramesPerMinute = 60 * 60;
    const int StartingProducers = 5;

    /// <summary>
    /// Booted straight into the game scene on a fresh data folder, so no earlier save changes the
    /// starting balances.
    /// </summary>
    readonly ShippedGame _game = new("Game");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void InTheFirstMinuteEveryBuildingDeliversNoneWaitsForAnIngredientAndTheCoinsLast()
    {
        var bank = _game.host.loop.assets.Get<Bank>("Bank");
        // The territory puts one building on the map per frame.
        Assert.True(_game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= StartingProducers, 120),
            "the starting map's producers were not all placed");
        var buildings = SceneManager.FindObjectsOfType<ProductionBuilding>();
        var start = Balances(bank);
        var workers = buildings.Select(b => b.worker!).ToArray();
        // Taken before the first measured frame, so every later distance is from the same starting
        // point rather than from the previous frame.
        var from = workers.Select(w => w.transform.position).ToArray();
        var farthest = new float[workers.Length];
        var ingredients = buildings.SelectMany(b => b.resource!.productionCost).Select(c => c.type!).Distinct().ToArray();
        Assert.NotEmpty(ingredients);
        // Starts from the opening balance, so the minimum covers the moment before the first frame
        // too.
        var lowest = ingredients.ToDictionary(type => type.name, type => (double)bank.Get(type));
        var animators = workers.Select(w => w.GetComponent<Animator>()!).ToArray();
        var poses = new HashSet<string>();

        for (int frame = 0; frame < FramesPerMinute; frame++)
        {
            _game.host.RunFrame();
            // Sampled each frame because a dip that recovers before the end would not show in the
            // closing balance.
            foreach (var type in ingredients) lowest[type.name] = Math.Min(lowest[type.name], bank.Get(type));
            for (int i = 0; i < workers.Length; i++)
            {
                // Keeps the maximum, not the final distance: a worker that has walked out and come
                // back may end the minute where it started.
                farthest[i] = Math.Max(farthest[i], Vector3.Distance(from[i], workers[i].transform.position));
                poses.Add(animators[i].currentState.name ?? "");
            }
        }

        var end = Balances(bank);
        var report = string.Join(", ", end.Select(b => $"{b.Key} {start[b.Key]} → {b.Value}"));
        Assert.Empty(_game.problems);
        // This is a net gain, so a resource that another building also consumes must be produced
        // faster than it is used up.
        foreach (var building in buildings)
            Assert.True(end[building.resource!.name] > start[building.resource.name], $"{building.buildingName} delivered nothing: {report}");
        Assert.True(end["Coins"] > start["Coins"], $"the coins ran down: {report}");
        // A bank-fed processor stalls once the bank cannot pay a whole cycle.
        foreach (var building in buildings)
            for (int i = 0; i < building.config.ingredientCount; i++)
            {
                var ingredient = building.config.GetIngredient(i);
                // The lowest balance must still cover one cycle's amount: for a cost of 2, a low
                // of 2 passes and a low of 1 fails.
                Assert.True(lowest[ingredient.type!.name] >= ingredient, $"{building.buildingName} waited for {ingredient.type.name}: the bank fell to {lowest[ingredient.type.name]}");
            }
        for (int i = 0; i < workers.Length; i++)
            Assert.True(farthest[i] > 1f, $"the worker of {buildings[i].buildingName} walked at most {farthest[i]}");
        // The walk and its events drive the animations: carrying to the warehouse, back empty-handed.
        Assert.Superset(new HashSet<string> { "Walk", "Carry", "Idle" }, poses);
    }

    [Fact]
    public void TheGameScenesBalanceMonitorMeasuresTheCoinsIncomeOnTheIdleClock()
    {
        var bank = _game.host.loop.assets.Get<Bank>("Bank");
        var coins = bank.Get().First(c => c.type?.name == "Coins").type!;
        var monitor = SceneManager.FindObjectOfType<BalanceMonitor>();
        Assert.NotNull(monitor);
        Assert.NotNull(monitor.GetComponent<BalanceMonitorIncrementalRunner>());

        // 3600 / 3 is 1200 frames, run before the rate is read so that there is income to measure.
        _game.host.RunFrames(FramesPerMinute / 3);

        Assert.Empty(_game.problems);
        Assert.True(monitor.GetBalance(coins) > 0, $"the coins' rate is {(double)monitor.GetBalance(coins)}");
    }

    /// <summary>
    /// Copies the amounts into plain numbers, so a snapshot stays as it was while the bank moves
    /// on. Entries without a type are skipped, and two types of the same name would make
    /// ToDictionary throw.
    /// </summary>
    static Dictionary<string, double> Balances(Bank bank) =>
        bank.Get().Where(c => c.type is not null).ToDictionary(c => c.type!.name, c => (double)c);
}
