using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Dev;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// A player's construction session in the shipped game, driven by taps and the channels the screens raise, then a
/// quit and a second boot on the same data folder: what stands on the map must come back as it was saved.
/// </summary>
public sealed class ConstructionRestartSceneTests : IDisposable
{
    const int FramesPerMinute = 60 * 60;

    [Fact]
    public void ABuildDemolishAndTaxSessionComesBackWholeAfterARestartOnTheSameDataFolder()
    {
        var clock = new ManualWallClock();
        using var folder = new TempFolder();
        Snapshot saved;
        int wellTile, pendingHouseTile;
        using (var first = Booted(folder, clock))
        {
            var play = new Play(first);
            var free = play.FreeTilesOnScreen();
            // The rest of the session's tiles are picked later, from what is free then.
            var sawmill = play.PlanOn(free, "SawmillPlan");

            // A staged plan, run to the claim as a player would: pay each crafting stage once the bank covers it.
            var sawmillSite = play.StartStaged(sawmill.tile, sawmill.plan);
            play.RunToReady(sawmillSite);
            play.Tap(sawmill.tile);
            Assert.True(first.host.RunUntil(() => sawmill.tile.isOccupied && play.BuildingOn(sawmill.tile) is ProductionBuilding, 120),
                $"the claimed sawmill never stood ({sawmill.tile.state})");
            Assert.Equal((1, 0), (sawmill.plan.level, play.architects.reservedAssistants));
            first.host.RunFrames(3);
            Assert.Equal(1, play.BuildingOn(sawmill.tile)!.buildingConfig!.level);

            // A simple construction: ready five seconds of wall-clock time after it starts, claimed by a tap.
            var house = play.PlanOn(play.FreeTilesOnScreen(), "HousePlan");
            var houseSite = play.StartSimple(house.tile, house.plan);
            clock.Advance(SimpleConstruction.BuildSeconds);
            Assert.True(first.host.RunUntil(() => houseSite.isReadyToClaim, 10), $"the house site is {houseSite.constructionState}");
            play.Tap(house.tile);
            Assert.True(first.host.RunUntil(() => play.BuildingOn(house.tile) is HouseBuilding, 120), $"the claimed house never stood ({house.tile.state})");
            var built = (HouseBuilding)play.BuildingOn(house.tile)!;
            // Once started, the house has nothing of its site's record (a deadline read as tax, a state as tier).
            first.host.RunFrames(3);
            Assert.Equal((0d, 1), ((double)built.taxGenerator.storedTax, built.buildingConfig!.level));

            // Its tax, collected by a tap, reaches the bank through the coin flights.
            Assert.True(first.host.RunUntil(() => built.taxGenerator.isReadyToCollectTax, FramesPerMinute), "the new house's tax was not collectable within a minute");
            double tax = built.taxGenerator.storedTax;
            double coins = play.Coins();
            play.Tap(house.tile);
            Assert.Equal(0, (double)built.taxGenerator.storedTax);
            Assert.True(first.host.RunUntil(() => play.Coins() >= coins + tax, 600), $"the bank got {play.Coins() - coins} of {tax}");

            // The sawmill demolished: its tile free, its plan back at 0, and a refund of no more than its
            // discounted first stage cost.
            var paidAtStageZero = sawmill.plan.GetConstructionCostAtLevel(0, 0);
            var refund = play.Demolish(sawmill.tile);
            Assert.Equal((TileState.FREE, 0), (sawmill.tile.state, sawmill.plan.level));
            Assert.NotEmpty(refund);
            Assert.All(refund, amount => Assert.True(amount > 0 && amount <= paidAtStageZero.Single(p => p.type == amount.type), $"refund {amount}"));

            // Left under way at the quit: a staged site mid resource stage with its architect, and a pending house.
            var well = play.PlanOn(play.FreeTilesOnScreen(), "WellPlan");
            wellTile = well.tile.id;
            var wellSite = play.StartStaged(well.tile, well.plan);
            Assert.True(first.host.RunUntil(() => wellSite.currentStageProgress > 0f, FramesPerMinute), "nothing was delivered to the well's first stage");
            Assert.InRange(wellSite.currentStageProgress, float.Epsilon, 0.99f);
            var pending = play.PlanOn(play.FreeTilesOnScreen(), "HousePlan");
            pendingHouseTile = pending.tile.id;
            var pendingSite = play.StartSimple(pending.tile, pending.plan);
            Assert.Equal((1, SimpleConstruction.ConstructionState.Pending), (play.architects.reservedAssistants, pendingSite.constructionState));

            OnlyTheMissingRemoteValues(first);
            saved = play.StandStillAndSnapshot();
            // Quit as the app does: the quit save is written, then the host stops.
            first.host.Run(first.host.framesRun);
        }

        using var second = Booted(folder, clock, standStill: true);
        var replay = new Play(second);
        var restored = replay.Snapshot();

        Assert.Equal(saved.planLevels, restored.planLevels);
        Assert.Equal(saved.reservations, restored.reservations);
        Assert.Equal(saved.tiles, restored.tiles);
        Assert.Equal(saved.sites, restored.sites);
        Assert.Equal(saved.houses, restored.houses);
        Assert.Equal(saved.bank, restored.bank);

        // And the game goes on from there: the staged site's worker carries on to the claim, and the pending house's
        // deadline was kept, so once it passes a tap claims it.
        Engine.timeScale = 1f;
        var map = replay.controller.map!;
        var wellAgain = map.cells.Single(tile => tile.id == wellTile);
        var restoredWell = Assert.IsType<ConstructionSite>(replay.SiteOn(wellAgain));
        replay.RunToReady(restoredWell);
        replay.Tap(wellAgain);
        Assert.True(second.host.RunUntil(() => replay.BuildingOn(wellAgain) is ProductionBuilding, 120), $"the restored well site was never claimed ({wellAgain.state})");
        var pendingAgain = map.cells.Single(tile => tile.id == pendingHouseTile);
        clock.Advance(SimpleConstruction.BuildSeconds);
        Assert.True(second.host.RunUntil(() => replay.SiteOn(pendingAgain) is { isReadyToClaim: true }, 10), "the restored house site never became ready");
        replay.Tap(pendingAgain);
        Assert.True(second.host.RunUntil(() => replay.BuildingOn(pendingAgain) is HouseBuilding, 120), $"the restored house site was never claimed ({pendingAgain.state})");
        Assert.Equal(0, replay.architects.reservedAssistants);
        OnlyTheMissingRemoteValues(second);
    }

    // The data folder has no remote values, which is said once; anything else logged is a fault.
    static void OnlyTheMissingRemoteValues(ShippedGame game) =>
        Assert.All(game.problems, problem => Assert.Contains("Remote configuration unavailable", problem, StringComparison.Ordinal));

    // The economy's clock is shared by every game in the process: never leave it held.
    public void Dispose() => Engine.timeScale = 1f;

    static ShippedGame Booted(TempFolder folder, ManualWallClock clock, bool standStill = false) =>
        ShippedGame.Playable(folder.path, clock, standStill);

    /// <summary>
    /// What a restart must bring back, each part as lines that show what differs. Walkers are not in it: the
    /// architect's walker and the site workers begin their walks afresh after a restart, and a load in a worker's
    /// hands at the quit is not saved.
    /// </summary>
    sealed record Snapshot(
        IReadOnlyList<string> planLevels,
        IReadOnlyList<string> reservations,
        IReadOnlyList<string> tiles,
        IReadOnlyList<string> sites,
        IReadOnlyList<string> houses,
        IReadOnlyList<string> bank);

    /// <summary>The player's hands on one running game: taps through the input module, and the screens' channels.</summary>
    sealed class Play(ShippedGame game)
    {
        public ConstructionController controller { get; } = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());

        public AssistantController architects => controller.architect!;

        MapView mapView => Assert.Single(SceneManager.FindObjectsOfType<MapView>());

        Bank bank => game.host.loop.assets.Get<Bank>("Bank");

        public double Coins() => bank.Get(game.host.loop.assets.Get<ResourceConfig>("Coins"));

        /// <summary>FREE tiles the camera shows, nearest the screen's bottom-left first.</summary>
        public List<TileData> FreeTilesOnScreen() =>
            controller.map!.cells.Where(tile => tile.isFree && OnScreen(tile)).OrderBy(tile => tile.id).ToList();

        /// <summary>The first of the tiles that offers the plan.</summary>
        public (TileData tile, ConstructionPlan plan) PlanOn(IEnumerable<TileData> tiles, string planName)
        {
            foreach (var tile in tiles)
                if (controller.GetAvailablePlans(tile).FirstOrDefault(plan => plan.name == planName) is { } offered)
                    return (tile, offered);
            throw new Xunit.Sdk.XunitException($"no free tile on screen offers {planName}");
        }

        ConstructionDevPanel panel => Assert.Single(SceneManager.FindObjectsOfType<ConstructionDevPanel>());

        /// <summary>
        /// Picks the plan in the construction panel: the tile selected by a tap, then the key of the plan's row, which
        /// spends the upfront price and raises the construction request.
        /// </summary>
        public void PickPlan(TileData tile, ConstructionPlan plan)
        {
            Tap(tile);
            Assert.Same(mapView.GetTile(tile).sceneObject, MapInputHandler.selectedTile);
            Assert.True(controller.CanBeginConstruction(plan, bank), $"{plan.name} is not affordable ({plan.upfrontPrice})");
            var requests = new List<ConstructionPlan>();
            var requested = game.host.loop.assets.Get<ConstructionEvent>("ConstructionRequested");
            void Heard(TileData _, ConstructionPlan picked) => requests.Add(picked);
            requested.RegisterListener(Heard);
            PressRow(plan.building!.buildingName);
            requested.UnregisterListener(Heard);
            Assert.Equal([plan], requests);
        }

        /// <summary>Presses the number key of the panel's first row whose text begins with the text.</summary>
        void PressRow(string start)
        {
            int Find() => panel.rows.ToList().FindIndex(row => row.text.StartsWith(start, StringComparison.Ordinal));
            game.host.RunUntil(() => Find() >= 0, 60);
            int row = Find() + 1;
            Assert.True(row >= 1, $"no row begins with \"{start}\" in [{string.Join(" | ", panel.rows.Select(r => r.text))}]");
            InputSimulator.PressKey(KeyCode.Alpha1 + (row - 1));
            game.host.RunFrame();
            InputSimulator.ReleaseKey(KeyCode.Alpha1 + (row - 1));
            game.host.RunFrame();
        }

        public ConstructionSite StartStaged(TileData tile, ConstructionPlan plan)
        {
            PickPlan(tile, plan);
            Assert.True(game.host.RunUntil(() => SiteOn(tile) is ConstructionSite, 600), $"no site went up for {plan.name}");
            return (ConstructionSite)SiteOn(tile)!;
        }

        public SimpleConstruction StartSimple(TileData tile, ConstructionPlan plan)
        {
            PickPlan(tile, plan);
            Assert.True(game.host.RunUntil(() => SiteOn(tile) is SimpleConstruction { constructionState: SimpleConstruction.ConstructionState.Pending }, 600),
                $"no simple construction went up for {plan.name}");
            return (SimpleConstruction)SiteOn(tile)!;
        }

        /// <summary>Runs the site to Ready, paying each crafting stage as soon as the bank covers it.</summary>
        public void RunToReady(ConstructionSite site)
        {
            for (int frame = 0; frame < 2 * FramesPerMinute && !site.isReadyToClaim; frame++)
            {
                if (site.canPayCraftingStage) site.PayCraftingStage();
                game.host.RunFrame();
            }
            Assert.True(site.isReadyToClaim, $"the site is {site.constructionState} at stage {site.consumptionStage} after two minutes");
        }

        /// <summary>
        /// Demolishes the tile's building by the panel's Demolish row, which pays the costs recovered (read right after
        /// the building's own demolition) as a reward, then raises the demolition channel. Returns the refund.
        /// </summary>
        public currency[] Demolish(TileData tile)
        {
            var building = BuildingOn(tile) ?? throw new Xunit.Sdk.XunitException($"nothing stands on tile {tile.id}");
            Assert.True(building.isDemolishable, $"{building.name} may not be demolished");
            currency[] refund = [];
            var reward = game.host.loop.assets.Get<RewardEvent>("DemolitionReward");
            void Paid(IRewardable given) => refund = given.rewards;
            reward.RegisterListener(Paid);
            Tap(tile);
            PressRow("Demolish");
            reward.UnregisterListener(Paid);
            game.host.RunFrames(2);
            return refund;
        }

        /// <summary>A tap on the tile's centre through the input module, as a finger or the mouse gives it.</summary>
        public void Tap(TileData tile)
        {
            InputSimulator.SetMousePosition(ScreenOf(tile));
            InputSimulator.PressMouseButton(MouseButton.Left);
            game.host.RunFrame();
            InputSimulator.ReleaseMouseButton(MouseButton.Left);
            game.host.RunFrame();
        }

        public ConstructionSiteBase? SiteOn(TileData tile) => ObjectOn<ConstructionSiteBase>(tile);

        public ResourceBuilding? BuildingOn(TileData tile) => ObjectOn<ResourceBuilding>(tile);

        T? ObjectOn<T>(TileData tile) where T : Component
        {
            var view = mapView.GetTile(tile);
            return view.IsAlive() ? view.sceneObject.GetComponentInChildren<T>() : null;
        }

        static Vector2 ScreenOf(TileData tile)
        {
            var point = Camera.main!.WorldToScreenPoint(tile.position);
            return new Vector2(point.X, point.Y);
        }

        static bool OnScreen(TileData tile)
        {
            var point = ScreenOf(tile);
            // The construction panel covers the lower left; a tap there would hit its rows.
            return point.X > 20 && point.Y > Screen.height * 0.35f && point.X < Screen.width - 20 && point.Y < Screen.height - 100;
        }

        /// <summary>Holds the economy's clock (nothing is produced or delivered any more), then takes the snapshot.</summary>
        public Snapshot StandStillAndSnapshot()
        {
            Engine.timeScale = 0f;
            game.host.RunFrames(2);
            return Snapshot();
        }

        public Snapshot Snapshot()
        {
            var map = controller.map!;
            var plans = game.host.loop.assets.FindAll<ConstructionPlan>().OrderBy(plan => plan.name, StringComparer.Ordinal)
                .Select(plan => $"{plan.name} {plan.level}").ToList();
            List<string> reservations = [$"architects {controller.architect?.reservedAssistants}", $"advisors {controller.advisor?.reservedAssistants}"];
            var tiles = map.cells.Where(tile => tile.isPlayerTerritory)
                .Select(tile => $"{tile.id} {tile.state} {tile.buildingType} {tile.buildingName} neighbour {tile.assignedNeighbourId}").ToList();
            var sites = map.cells.Where(tile => tile.isConstruction)
                .Select(tile => $"{tile.id} {(SiteOn(tile) is { } site ? Describe(site) : "no site")}").ToList();
            var houses = map.cells.Where(tile => tile.isOccupied && tile.buildingType == BuildingType.House)
                .Select(tile => $"{tile.id} {(BuildingOn(tile) is HouseBuilding house ? Describe(house) : "no house")}").ToList();
            var balances = bank.Get().Select(amount => $"{amount.type?.name} {(double)amount:R}").ToList();
            return new Snapshot(plans, reservations, tiles, sites, houses, balances);
        }

        static string Describe(ConstructionSiteBase site) => site switch
        {
            ConstructionSite staged =>
                $"{staged.constructionState} stage {staged.consumptionStage} progress {staged.progress:R} cost [{string.Join(", ", staged.cost)}]"
                + $" stored [{string.Join(", ", staged.consumer?.GetInput() ?? [])}]",
            SimpleConstruction simple => $"{simple.constructionState} progress {simple.progress:R} left {simple.timeLeft}",
            _ => site.GetType().Name,
        };

        static string Describe(HouseBuilding house) =>
            $"population {(double)house.outputAmount:R} tax {(double)house.taxGenerator.storedTax:R} ready {house.taxGenerator.isReadyToCollectTax}"
            + $" level {house.buildingConfig?.level} rate {house.populationTaxModifier?.level}";
    }
}
