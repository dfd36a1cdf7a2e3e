/*
 * Checks how production buildings feed the global balance monitor and how a shortage comes back to
 * them as a deficit marker. In the first tests a building raises its report on the economy
 * channel, which World connects to the monitor, and supply is read from there. In the marker tests
 * the building is off the channel and reports are handed to the monitor directly, so the balance
 * is exact. In both, frames must run between a change and the assertions on it.
 */
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;
using Platform.UI;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Production;
using Velmora.World;

namespace Velmora.Game.Tests.Economy;

/// <summary>
/// Production buildings reporting to the global balance monitor over the economy channel, and the deficit markers
/// on their tiles. The sawmill makes 60 planks a minute at every level; its worker has no target, so carrying never
/// limits it.
/// </summary>
public sealed class BuildingReportTests
{
    /// <summary>
    /// Frames to run after placing buildings before their supply is expected in the monitor's
    /// totals.
    /// </summary>
    const int StartFrames = 3;

    /// <summary>
    /// Extra assets loaded on top of those ProductionWorld brings; the registry refers to resources
    /// by name, so Coins, Wood, Coal and Plank have to come from there.
    /// </summary>
    static readonly (string, string)[] s_assets =
    [
        ("Economy.json", """{ "$type": "Velmora.Core.GlobalEconomyEvent", "$name": "Economy" }"""),
        ("Registry.json", """
            { "$type": "Velmora.Core.ResourceRegistry", "$name": "Registry",
              "resourceConfigs": [ { "$asset": "Coins" }, { "$asset": "Wood" }, { "$asset": "Coal" }, { "$asset": "Plank" } ] }
            """),
    ];

    sealed class World : IDisposable
    {
        public readonly ProductionWorld production = new(assets: s_assets);
        public readonly GlobalBalanceMonitor monitor;

        public World()
        {
            monitor = MonitorWorld.NewMonitor(production.Get<ResourceRegistry>("Registry"));
            // The listener is attached before any building is placed, so no report is raised
            // unheard.
            production.Get<GlobalEconomyEvent>("Economy").RegisterListener(monitor.OnBalanceChanged);
        }

        /// <summary>
        /// The channel is set before the building wakes, so it is there from the first report. The
        /// caller's own hook runs after that and can still change it.
        /// </summary>
        public ProductionBuilding Place(int x, int z, Action<ProductionBuilding>? beforeWake = null) =>
            production.Place(production.Tile(x, z), beforeWake: building =>
            {
                building.resourceEvents.onBalanceChanged = production.Get<GlobalEconomyEvent>("Economy");
                beforeWake?.Invoke(building);
            });

        public double plankSupply => (double)monitor.GetSupply(production.plank);

        public void Dispose() => production.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADemolishedOrDestroyedProducersSupplyLeavesTheTotal(bool demolish)
    {
        using var world = new World();
        var gone = world.Place(1, 1);
        world.Place(2, 2);
        world.production.RunFrames(StartFrames);
        Assert.Equal(120.0, world.plankSupply);

        // Both ways of removing a building must withdraw its report: of 2 × 60 = 120 planks, 60
        // stay, and the removed tile's own entry reads 0.
        if (demolish) gone.Demolish();
        else PlatformObject.Destroy(gone.sceneObject);
        world.production.RunFrames(1);

        Assert.Equal(60.0, world.plankSupply);
        Assert.Equal(0.0, (double)world.monitor.GetSupply(world.production.plank, world.production.Tile(1, 1).id));
    }

    [Theory]
    [InlineData(1, 1)]
    // Tier 3 makes four times the level's output per cycle, yet the report keeps the level's rate.
    [InlineData(3, 10)]
    public void TheSupplyReportIsTheLevelsRateWhateverTheTier(int tier, int level)
    {
        using var world = new World();
        var building = world.Place(1, 1);
        var config = building.buildingConfig!;
        // Each pass takes the config to its top level before raising the tier, so tier 3 needs two
        // passes. The wanted level is set only afterwards, because the loop changes it.
        while (config.tier.number < tier)
        {
            config.SetLevel(config.maxLevel);
            config.IncreaseTier();
        }
        config.SetLevel(level);
        world.production.RunFrames(StartFrames);

        Assert.Equal(tier, config.tier.number);
        Assert.Equal(60.0, world.plankSupply);
    }

    [Fact]
    public void ABuildingWithoutATileReportsItsNegatedInstanceId()
    {
        using var world = new World();
        var obj = new SceneObject("Loose sawmill");
        // Kept inactive while components are added and fields filled, so the building wakes on
        // SetActive(true) with its config and bank in place.
        obj.SetActive(false);
        obj.AddComponent<TileView>();
        var building = obj.AddComponent<ProductionBuilding>();
        MapViewScene.Fill(building, ("_config", world.production.Get<ProductionConfig>("SawmillProduction")), ("_bank", world.production.bank));
        obj.SetActive(true);

        // With no tile to supply an id, the building falls back on its instance id, negated; the
        // next assertion shows that a placed building uses its tile's id.
        Assert.Equal(-building.instanceId, ((IBalanceProvider)building).id);
        Assert.Equal(world.production.Tile(1, 1).id, ((IBalanceProvider)world.Place(1, 1)).id);
    }

    // ---- deficit markers ----

    /// <summary>A sawmill at (1, 1) with a deficit marker, its label on a child.</summary>
    static (ResourceBalanceMonitor marker, ProductionBuilding building, TextLabel label, List<bool> detected) Marked(World world)
    {
        // Assigned inside the callback, which Place runs before it returns; hence the
        // null-forgiving operators at the end.
        ResourceBalanceMonitor? marker = null;
        TextLabel? label = null;
        var detected = new List<bool>();
        // Not on the channel: the test hands the monitor every report itself.
        var building = world.production.Place(world.production.Tile(1, 1), beforeWake: b =>
        {
            var child = new SceneObject("Marker");
            child.SetParent(b.sceneObject);
            label = child.AddComponent<TextLabel>();
            marker = b.sceneObject.AddComponent<ResourceBalanceMonitor>();
            marker.gbm = world.monitor;
            marker.text = label;
            // Attached before waking, so the list also holds the first announcement, the false
            // that both tests expect ahead of the true.
            marker.onDeficitDetected.AddListener(detected.Add);
        });
        world.production.RunFrames(StartFrames);
        return (marker!, building, label!, detected);
    }

    /// <summary>
    /// Supply is 60 and demand 100 in each case. A partial supplier bears −40 × (1 − own / 60): 20
    /// gives −26.67 and 59 gives −0.67, so a larger share bears less. A sole supplier bears the
    /// full −40.
    /// </summary>
    [Theory]
    // A planks balance of −40 against a supply of 60: the whole supply bears it all, two rows (−40 / 33 is −1).
    [InlineData(60, -40, 2)]
    // A third of the supply bears two thirds: −26.67, truncated.
    [InlineData(20, -26, 1)]
    // A share so small its deficit truncates to 0 still marks −1.
    [InlineData(59, -1, 1)]
    public void ATilesDeficitIsItsShareOfTheShortage(double own, double expected, int rows)
    {
        using var world = new World();
        var (marker, building, label, detected) = Marked(world);
        var plank = world.production.plank;
        int ownId = building.tile!.id;
        world.monitor.ReceiveReport(ownId, [MonitorWorld.Of(plank, own)]);
        // A second provider fills the supply up to 60, so only the building's share differs
        // between cases; at 60 there is no second provider.
        if (own < 60) world.monitor.ReceiveReport(900, [MonitorWorld.Of(plank, 60 - own)]);
        world.monitor.ReceiveReport(901, [MonitorWorld.Of(plank, -100)]);
        world.production.RunFrames(1);

        Assert.Equal(expected, (double)marker.supplyDeficit);
        // The marker also passes its figure on to the building's producer, so both must agree.
        Assert.Equal(expected, (double)building.producer!.supplyDeficit);
        Assert.True(building.producer.hasSupplyDeficit);
        Assert.Equal(rows, ResourceBalanceMonitor.Rows(marker.supplyDeficit));
        // One icon with its line break stands for one row, so counting them checks the text
        // against Rows.
        Assert.Equal(rows, CountOf(label.text, "<sprite name=balance_negative><br>"));
        Assert.StartsWith("<sprite name=", label.text);
        Assert.Contains("<indent=1.5em>", label.text);
        Assert.Equal([false, true], detected);
    }

    [Fact]
    public void AShortageMadeGoodClearsTheMarker()
    {
        using var world = new World();
        var (marker, building, label, detected) = Marked(world);
        var plank = world.production.plank;
        world.monitor.ReceiveReport(building.tile!.id, [MonitorWorld.Of(plank, 60)]);
        world.monitor.ReceiveReport(901, [MonitorWorld.Of(plank, -100)]);
        world.production.RunFrames(1);

        // A new report replaces the provider's earlier one: 60 − 50 leaves +10. Were they added
        // up, the balance would be −90 and the marker would stay.
        world.monitor.ReceiveReport(901, [MonitorWorld.Of(plank, -50)]);
        world.production.RunFrames(1);

        Assert.Equal(0.0, (double)building.producer!.supplyDeficit);
        Assert.False(building.producer.hasSupplyDeficit);
        Assert.Equal("", label.text);
        Assert.Equal([false, true, false], detected);
    }

    /// <summary>
    /// Rows are 1 plus the whole number of 33s in the deficit, capped at 3: −32 gives 1, −33 gives
    /// 1 + 1 = 2, and −500 would give 16 but stops at 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-32, 1)]
    [InlineData(-33, 2)]
    [InlineData(-66, 3)]
    [InlineData(-500, 3)]
    public void MarkerRowsGrowEveryThirtyThreeUnitsUpToThree(double deficit, int rows) =>
        Assert.Equal(rows, ResourceBalanceMonitor.Rows(new currency(deficit)));

    /// <summary>
    /// Counts matches that do not overlap, resuming after the end of each one. The part must not be
    /// empty, or the search would never move forward.
    /// </summary>
    static int CountOf(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
