using System.Globalization;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Kestrune.IncrementalEngine;
using Kestrune.Purchasing;
using Kestrune.UI;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.Services;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// Every store of the shipped game's state, filled by play, goes through the quit save and a fresh boot on the same
/// data folder and comes back into the objects its persisters restore: one row per store.
/// </summary>
public sealed class GameStateSaveFileTests(GameStateSaveFileTests.Reload reload) : IClassFixture<GameStateSaveFileTests.Reload>
{
    /// <summary>
    /// Each store by asset name, with what its persister's objects hold, as lines that show what differs. The
    /// booster lists of the shipped persisters are empty (tile boosters are not saved, discoveries go to the era
    /// stores), so those two stores are read as they stand.
    /// </summary>
    static readonly (string store, Func<Probe, IEnumerable<string>> held)[] Rows =
    [
        ("MapState", probe => probe.Map()),
        ("BankState", probe => probe.bank.Get().Select(amount => $"{amount.type?.name} {(double)amount:R}")),
        ("EraRanks", probe => probe.eras.eras.SelectMany(era => era.chapters)
            .Select(chapter => $"{chapter.name} {chapter.counter} {chapter.reward?.state} {chapter.premiumReward?.state}")),
        ("StoneAgeState", probe => probe.Era("StoneAge")),
        ("BronzeAgeState", probe => probe.Era("BronzeAge")),
        ("IronAgeState", probe => probe.Era("IronAge")),
        ("ClassicalEraState", probe => probe.Era("ClassicalEra")),
        ("MedievalEraState", probe => probe.Era("MedievalEra")),
        ("BuildingsState", probe => probe.Buildings()),
        ("WondersState", probe => SceneManager.FindObjectsOfType<WorldWonder>().OrderBy(w => w.tile!.id)
            .Select(w => $"{w.tile!.id} {w.config.name} level {w.config.level} tier {w.config.tier} points {(double)w.config.developmentPoints:R}")),
        ("ConstructionPlansState", probe => probe.Assets<ConstructionPlan>().Select(plan => $"{plan.name} {plan.level}")),
        ("MilestoneQuestState", probe => Quests(probe.quests.milestones)),
        ("DailyQuestState", probe => Quests(probe.quests.daily).Concat(Daily(probe.quests.dailyFactory))),
        ("TutorialState", probe => probe.Tutorial()),
        ("BoostersState", probe => Elements(probe.Asset<BoosterStateCollection>("BoostersState"), state => $"level {state.Level}")),
        ("TimedBoostersState", probe => Elements(probe.Asset<TimedBoosterStateCollection>("TimedBoostersState"),
            state => $"level {state.Level} until {state.timeout:O}")),
        ("RewardState", probe => probe.rewards.currentReward?.rewards.Select(amount => $"{amount.type?.name} {(double)amount:R}") ?? ["none"]),
        ("IAPState", probe => probe.Assets<IAPProduct>()
            .Select(p => $"{p.name} bought {p.purchaseCount} pending {p.pendingPurchase} until {p.timerDeadline:O} can buy {p.canPurchase}")),
        ("CharacterState", probe => [$"ethnicity {Assert.Single(SceneManager.FindObjectsOfType<EthnicityHandler>()).currentEthnicity}"]),
    ];

    public static TheoryData<string> Stores => new(Rows.Select(row => row.store));

    [Theory]
    [MemberData(nameof(Stores))]
    public void EachStoreComesBackIntoItsObjectsAfterTheQuitSaveAndAFreshBoot(string store)
    {
        Assert.True(reload.beforeQuit.ContainsKey(store), $"{store} was not read before the quit");
        Assert.True(reload.afterLoad[store].SequenceEqual(reload.beforeQuit[store]),
            $"{store} came back as\n  {string.Join("\n  ", reload.afterLoad[store])}\nbut held\n  {string.Join("\n  ", reload.beforeQuit[store])}");
    }

    // A store added to the game state later must get a row, and each row's play must leave its store changed, or the
    // reload above would prove nothing for it.
    [Fact]
    public void PlayFillsEveryStoreOfTheGameStateAndEachHasARow()
    {
        var rows = Rows.Select(row => row.store).ToList();
        Assert.True(reload.stores.Except(rows).Concat(rows.Except(reload.stores)).ToList() is [],
            $"stores without a row: [{string.Join(", ", reload.stores.Except(rows))}]; rows for no store: [{string.Join(", ", rows.Except(reload.stores))}]");
        var unfilled = reload.stores.Where(store => reload.atBoot[store] == reload.filled[store]).ToList();
        Assert.True(unfilled.Count == 0, $"play left these stores as a new game has them: {string.Join(", ", unfilled)}");
        // The data folder has no remote values, and the reward window is still to come: each said, nothing else.
        Assert.All(reload.problems, problem => Assert.True(problem.Contains("Remote configuration unavailable", StringComparison.Ordinal)
            || problem.Contains("no reward window to show the pending reward in", StringComparison.Ordinal), problem));
    }

    static IEnumerable<string> Quests(QuestController controller)
    {
        foreach (var info in controller.factoryIndex)
        {
            if (info is null) continue;
            var records = info.factory.progressRecords.ToDictionary(r => r.identifier, r => r.value);
            foreach (var definition in info.factory.quests)
                yield return string.Create(CultureInfo.InvariantCulture,
                    $"{definition.name} level {definition.level} record {(records.TryGetValue(definition.identifier, out var value) ? value : double.NaN)}");
        }
        // Offer order within a block follows claims, which a reload does not replay: the set on offer is what counts.
        foreach (var line in controller.quests.Select(q => string.Create(CultureInfo.InvariantCulture, $"on offer {q.definition!.name} {q.currentValue}")).Order(StringComparer.Ordinal))
            yield return line;
    }

    static IEnumerable<string> Daily(ObjectiveQuestFactory factory) =>
        [$"renewal {factory.renewalDeadline:O} points {factory.points}",
            .. Enumerable.Range(0, factory.rewardCount).Select(i => $"chest {i} {factory.GetReward(i).state}")];

    static IEnumerable<string> Elements<V>(KeyValueState<string, V> store, Func<V, string> describe) =>
        Enumerable.Range(0, store.Count).Select(i => $"{store.GetKeyAt(i)} {describe(store.GetStateAt(i))}");

    /// <summary>Reads one running game's objects for the rows.</summary>
    sealed class Probe(ShippedQuests quests)
    {
        public ShippedQuests quests { get; } = quests;

        public Bank bank => quests.bank;

        public ErasController eras => quests.eras;

        public RewardsController rewards => Assert.Single(SceneManager.FindObjectsOfType<RewardsController>());

        public ConstructionController construction => Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());

        public T Asset<T>(string name) where T : DataAsset => quests.Asset<T>(name);

        public IEnumerable<T> Assets<T>() where T : DataAsset =>
            quests.game.host.loop.assets.FindAll<T>().OrderBy(asset => asset.name, StringComparer.Ordinal);

        public IEnumerable<string> Era(string name)
        {
            var era = Assert.Single(eras.eras, e => e.name == name);
            yield return $"{era.status} chapter {era.chapterIndex} {era.chapter?.name}";
            foreach (var discovery in era.discoveries)
                yield return $"{discovery.name} level {discovery.level} researching {discovery.IsUnderResearch()} left {discovery.researchTimeLeft}";
        }

        public IEnumerable<string> Tutorial()
        {
            var runner = Assert.Single(SceneManager.FindObjectsOfType<ActionSequenceRunner>());
            return [.. runner.sequence!.actions.Select(action => $"{action.name} {action.state}"), $"at {runner.currentIndex}"];
        }

        public IEnumerable<string> Map()
        {
            var map = construction.map!;
            var explorer = Assert.Single(SceneManager.FindObjectsOfType<MapExplorationController>());
            yield return $"architects {construction.architect?.reservedAssistants} advisors {construction.advisor?.reservedAssistants}"
                + $" explorers {explorer.assistant.reservedAssistants} awaiting {explorer.pendingExplorations}";
            foreach (var tile in map.cells.Where(tile => tile.state != TileState.DISCOVERABLE))
                yield return $"{tile.id} {tile.state} {tile.buildingType} {tile.buildingName} neighbour {tile.assignedNeighbourId}";
        }

        public ConstructionSiteBase? SiteOn(TileData tile) =>
            SceneManager.FindObjectsOfType<ConstructionSiteBase>().FirstOrDefault(site => site.tile == tile);

        public IEnumerable<string> Buildings()
        {
            foreach (var site in SceneManager.FindObjectsOfType<ConstructionSiteBase>().OrderBy(s => s.tile!.id))
                yield return site switch
                {
                    ConstructionSite staged => $"{site.tile!.id} site {staged.constructionState} stage {staged.consumptionStage} progress {staged.progress:R}",
                    SimpleConstruction simple => $"{site.tile!.id} site {simple.constructionState} left {simple.timeLeft}",
                    _ => $"{site.tile!.id} {site.GetType().Name}",
                };
            foreach (var site in SceneManager.FindObjectsOfType<TileExplorationSite>().OrderBy(s => s.tile!.id))
                yield return $"{site.tile!.id} exploration {site.state} until {site.deadline:O}";
            foreach (var building in SceneManager.FindObjectsOfType<ResourceBuilding>().OrderBy(b => b.tile!.id))
                yield return building switch
                {
                    HouseBuilding house => $"{house.tile!.id} house level {house.buildingConfig?.level} tier {house.buildingConfig?.tier.number}"
                        + $" population {(double)house.outputAmount:R} tax {(double)house.taxGenerator.storedTax:R} rate {house.populationTaxModifier?.level}",
                    ProductionBuilding production => $"{production.tile!.id} {production.buildingConfig?.name} level {production.buildingConfig?.level}"
                        + $" tier {production.buildingConfig?.tier.number} stored {(double)production.outputAmount:R} {production.producer?.productionState}"
                        + $" workers [{string.Join(" ", production.activeWorkers.Select(worker => worker.level))}]",
                    _ => $"{building.tile!.id} {building.buildingConfig?.name} level {building.buildingConfig?.level}",
                };
        }
    }

    /// <summary>
    /// The one play, quit and reboot the rows read: a game booted on a fresh data folder, played into every store,
    /// read, quit as the app quits, then booted again on that folder and read again.
    /// </summary>
    public sealed class Reload : IDisposable
    {
        readonly TempFolder _folder = new();
        readonly ManualWallClock _clock = new();

        public Reload()
        {
            try
            {
                var first = ShippedQuests.Launch(_folder.path, _clock);
                using (first.game)
                {
                    var state = first.Asset<GameState>("GameState");
                    stores = state.stores.Select(store => store.name).ToList();
                    atBoot = Saved(state);
                    Play(first);
                    filled = Saved(state);
                    beforeQuit = Read(new Probe(first));
                    problems.AddRange(first.game.problems);
                    // Quit as the app does: the quit save is written, then the host stops.
                    first.game.host.Run(first.game.host.framesRun);
                }
                var second = ShippedQuests.Launch(_folder.path, _clock);
                using (second.game)
                {
                    afterLoad = Read(new Probe(second));
                    problems.AddRange(second.game.problems);
                }
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public List<string> stores { get; } = [];

        public Dictionary<string, string> atBoot { get; } = [];

        public Dictionary<string, string> filled { get; } = [];

        public Dictionary<string, List<string>> beforeQuit { get; } = [];

        public Dictionary<string, List<string>> afterLoad { get; } = [];

        public List<string> problems { get; } = [];

        // The economy's clock is shared by every game in the process: never leave it held.
        public void Dispose()
        {
            Engine.timeScale = 1f;
            _folder.Dispose();
        }

        static Dictionary<string, string> Saved(GameState state) =>
            state.stores.ToDictionary(store => store.name, store => System.Text.Encoding.UTF8.GetString(SaveJson.Serialize(store, new SaveJsonSettings())));

        static Dictionary<string, List<string>> Read(Probe probe) =>
            Rows.ToDictionary(row => row.store, row => row.held(probe).ToList());

        /// <summary>Plays each store into a state a new game does not have, through the game's own objects where that is quick.</summary>
        void Play(ShippedQuests play)
        {
            var game = play.game;
            var probe = new Probe(play);
            var construction = probe.construction;
            var requested = play.Asset<ConstructionEvent>("ConstructionRequested");
            Engine.timeScale = 1f;

            // A wonder raised and developed: its tile, its plan's level, its record.
            var wonderPlan = play.Asset<ConstructionPlan>("StoneCirclePlan");
            var wonderTile = construction.map!.cells.First(cell => cell.isFree && cell.type == wonderPlan.tileType && construction.HasWarehouseConnection(cell));
            requested.Invoke(wonderTile, wonderPlan);
            Assert.True(game.host.RunUntil(() => wonderTile.tileObject is ResourceConsumer, 600), "no wonder site went up");
            var site = SceneManager.FindObjectsOfType<ConstructionSite>().Single(s => s.tile == wonderTile);
            Assert.True(game.host.RunUntil(() => site.isInConsumerStage, 6000), $"the advisor never arrived ({site.constructionState})");
            while (!site.isReadyToClaim)
            {
                if (site.isInConsumerStage) foreach (var amount in site.cost) site.consumer!.Sink(amount);
                else
                {
                    foreach (var amount in site.cost) play.bank.Add(amount);
                    site.PayCraftingStage();
                }
                game.host.RunFrames(1);
            }
            site.ClaimConstruction();
            Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<WorldWonder>().Any(w => w.tile == wonderTile), 600), "no wonder stands");
            game.host.RunFrames(2);
            SceneManager.FindObjectsOfType<WorldWonder>().Single(w => w.tile == wonderTile)
                .AddDevelopmentPoints(currency.OfValue(250, play.Asset<ResourceConfig>("DevelopmentPoints")));

            // The tutorial's first step, begun by a tile selection and ended by a construction request: a site on the map.
            var (tile, plan) = construction.map!.cells
                .Select(cell => (cell, plan: construction.GetAvailablePlans(cell).FirstOrDefault(p => p.name == "WoodcutterPlan")))
                .First(pair => pair.plan is not null);
            var view = SceneManager.FindObjectsOfType<TileView>().First(v => v.tileData == tile);
            play.Asset<Kestrune.Common.Events.SceneObjectEvent>("TileSelected").Invoke(view.sceneObject);
            game.host.RunFrames(2);
            requested.Invoke(tile, plan!);
            // Under way once the architect has come: a site saved before that is restored as under way (no second walk).
            Assert.True(game.host.RunUntil(() => probe.SiteOn(tile) is ConstructionSite { isActive: true }, 6000), "the woodcutter site never got under way");

            // A discovered tile being explored: the explorer reserved, the site's timer running.
            var explorer = Assert.Single(SceneManager.FindObjectsOfType<MapExplorationController>());
            var unexplored = construction.map!.cells.First(cell => cell.state == TileState.DISCOVERED);
            Assert.True(explorer.ExploreTile(unexplored), $"tile {unexplored.id} can't be explored");
            Assert.True(game.host.RunUntil(() => explorer.GetSite(unexplored) is { isExplorationStarted: true }, 6000), "the exploration never began");

            // Quests of both controllers progressed and claimed; the era's chapters and discoveries moved on.
            play.CompleteAndClaim(play.milestones, "StoneAgeEarnWood");
            play.CompleteAndClaim(play.daily, "DailyEarnCoins");
            for (int claim = 0; claim < 3; claim++) play.eras.OnMilestoneQuestClaimed(null);
            play.eras.current!.chapter!.Increment();
            play.eras.Research(play.Asset<Discovery>("Forestry"));
            play.Asset<Discovery>("Masonry").Discover();
            foreach (var era in play.eras.eras.Where(era => era.status == EraStage.None)) era.EnterStage(EraStage.Ongoing);

            // A store purchase answered Buy by the local store, and the free gift taken, whose cooldown starts.
            LocalPurchaseService.options.answer = LocalStoreAnswer.Buy;
            var purchases = Assert.Single(SceneManager.FindObjectsOfType<IAPController>());
            var chest = play.Asset<IAPProduct>("CoinChest");
            purchases.BeginPurchase(chest);
            bool Settled() => purchases.pendingPurchase is null && purchases.awaitingSave == 0 && LocalPurchaseService.current!.unconfirmed.Count == 0;
            Assert.True(game.host.RunUntil(() => chest.purchaseCount == 1 && Settled(), 6000), "the chest's purchase never ended");
            purchases.BeginPurchase(play.Asset<IAPProduct>("DailyGift"));
            Assert.True(game.host.RunUntil(Settled, 6000), "the gift never ended");
            var charter = play.Asset<IAPProduct>("FoundersCharter");
            purchases.BeginPurchase(charter);
            Assert.True(game.host.RunUntil(() => charter.purchaseCount == 1 && Settled(), 6000), "the charter's purchase never ended");

            // A pending reward, an ethnicity, coins, and the booster stores written as their boosters would.
            play.Asset<RewardEvent>("PresentReward").Invoke(new RewardsController.RestoredReward([currency.OfValue(75, play.Asset<ResourceConfig>("Wood"))]));
            Assert.Single(SceneManager.FindObjectsOfType<EthnicityHandler>()).SetEthnicity(1);
            play.Add("Coins", 1234.5);
            play.Asset<BoosterStateCollection>("BoostersState").GetState(play.Asset<UpgradeableBooster>("HouseTaxStorage")).Level = 2;
            var timed = play.Asset<TimedBoosterStateCollection>("TimedBoostersState").GetState("TimedCoinBoost");
            (timed.Level, timed.timeout) = (1, _clock.now.AddHours(1));

            // Standing still from here, so the reads before the quit are what the quit saves.
            Engine.timeScale = 0f;
            game.host.RunFrames(2);

            // Buildings and a carrier raised a level just before the quit, with nothing produced since.
            var sawmill = SceneManager.FindObjectsOfType<ProductionBuilding>().Single(b => b.buildingConfig?.name == "Sawmill");
            Assert.True(sawmill.buildingConfig!.SetLevel(2), "the sawmill can't take level 2");
            Assert.True(sawmill.activeWorkers[0].config!.SetLevel(2), "the sawmill's carrier can't take level 2");
            Assert.True(Assert.Single(SceneManager.FindObjectsOfType<HouseBuilding>()).buildingConfig!.SetLevel(2), "the house can't take level 2");
            // And a timed offer opened.
            Assert.Single(SceneManager.FindObjectsOfType<IAPTimedOffersController>()).StartTimedOffer(play.Asset<IAPProduct>("HarvestOffer"));
            game.host.RunFrames(2);
        }
    }
}
