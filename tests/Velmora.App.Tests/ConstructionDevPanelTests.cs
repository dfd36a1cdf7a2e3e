/*
 * Drives the developer construction panel in the running Game scene and checks its rows against
 * the map, the bank and the raised events. The constructor waits for the starting town and looks
 * up the panel, controller, map view, bank and coin resource that the tests share. A typical test
 * finds a tile in view that offers a plan, sets the exact coin balance, taps the tile, finds a row
 * by its text and presses that row's number key. Input and game state only move on when frames are
 * run, so the helpers step frames after each action.
 */
using System.Numerics;
using Kestrune.Common.Economy;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Velmora.Core;
using Velmora.Dev;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>
/// The developer construction panel in the shipped game scene, played with synthetic taps, clicks and number keys
/// through the input module: plans on a FREE tile, a site's Pay and Claim, a demolition's refund, a house's tax.
/// </summary>
public sealed class ConstructionDevPanelTests : IDisposable
{
    readonly ShippedGame _game = new("Game");
    readonly ConstructionDevPanel _panel;
    readonly ConstructionController _controller;
    readonly MapView _mapView;
    readonly Bank _bank;
    readonly ResourceConfig _coins;

    public ConstructionDevPanelTests()
    {
        // The lookups below need a populated scene, so nothing is fetched until the starting
        // buildings stand.
        Assert.True(_game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            "the starting buildings were not placed");
        _game.host.RunFrames(5);
        _panel = Assert.Single(SceneManager.FindObjectsOfType<ConstructionDevPanel>());
        _controller = Assert.Single(SceneManager.FindObjectsOfType<ConstructionController>());
        _mapView = Assert.Single(SceneManager.FindObjectsOfType<MapView>());
        _bank = _game.host.loop.assets.Get<Bank>("Bank");
        _coins = _game.host.loop.assets.Get<ResourceConfig>("Coins");
    }

    public void Dispose() => _game.Dispose();

    Map map => _controller.map!;

    ConstructionPlan Plan(string name) => _game.host.loop.assets.Get<ConstructionPlan>(name);

    void Frames(int count) => _game.host.RunFrames(count);

    /// <summary>Taps the tile on screen, away from the panel in the lower left, as the player selects it.</summary>
    void Tap(TileData tile)
    {
        var at = ScreenOf(tile) ?? throw new InvalidOperationException($"tile {tile.id} is not in the open part of the screen");
        Click(at);
        Assert.Same(tile, _panel.tile);
    }

    /// <summary>
    /// Gives the tile's screen position, or null when it lies near an edge or behind the interface.
    /// On a screen 1000 pixels high, the y position must be above 350 and below 900, which keeps
    /// taps clear of the panel at the bottom.
    /// </summary>
    static Vector2? ScreenOf(TileView view)
    {
        var point = Camera.main!.WorldToScreenPoint(view.transform.position);
        bool open = point.X > 20 && point.X < Screen.width - 20 && point.Y > Screen.height * 0.35f && point.Y < Screen.height - 100;
        return open ? new Vector2(point.X, point.Y) : null;
    }

    Vector2? ScreenOf(TileData tile) => ScreenOf(_mapView.GetTile(tile));

    /// <summary>
    /// Moving, pressing and releasing each get a frame of their own, so the input module sees them
    /// as separate steps and not as one merged change.
    /// </summary>
    void Click(Vector2 at)
    {
        InputSimulator.SetMousePosition(at);
        Frames(1);
        InputSimulator.PressMouseButton(MouseButton.Left);
        Frames(1);
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        Frames(2);
    }

    /// <summary>
    /// Rows count from 1 and the number keys are consecutive, so row 3 gives Alpha1 + 2, which is
    /// Alpha3. The key is released again so that the next press counts as a new one.
    /// </summary>
    void Press(int row)
    {
        InputSimulator.PressKey(KeyCode.Alpha1 + (row - 1));
        Frames(1);
        InputSimulator.ReleaseKey(KeyCode.Alpha1 + (row - 1));
        Frames(1);
    }

    /// <summary>A FREE tile in the open part of the screen where the plan is offered.</summary>
    TileData OfferedTile(ConstructionPlan plan) =>
        map.cells.FirstOrDefault(tile => ScreenOf(tile) is not null && _controller.GetAvailablePlans(tile).Contains(plan))
        ?? throw new InvalidOperationException($"no tile in view offers {plan.name}");

    /// <summary>Row number (1 is the first) of the row whose text begins with the text, once the panel shows it.</summary>
    int RowOf(string start)
    {
        int Find() => _panel.rows.ToList().FindIndex(row => row.text.StartsWith(start, StringComparison.Ordinal));
        // The wait's result is ignored on purpose: the search is repeated after it, and a miss
        // fails with the heading and all row texts in the message.
        _game.host.RunUntil(() => Find() >= 0, 60);
        int index = Find();
        Assert.True(index >= 0, $"no row begins with \"{start}\" under \"{_panel.heading}\" in [{string.Join(" | ", _panel.rows.Select(r => r.text))}]");
        return index + 1;
    }

    string EraName(Era era) => _game.host.loop.assets.FindAll<EraDefinition>().Single(e => e.era == era).eraName;

    /// <summary>
    /// The bank is changed by the difference, which may be negative: with 500 coins held and 120
    /// wanted, it adds -380.
    /// </summary>
    void SetCoins(double amount) => _bank.Add(currency.OfValue(amount - (double)_bank.Get(_coins), _coins));

    /// <summary>
    /// Starts the plan through the panel and returns its site once the architect has arrived. The
    /// bank gets exactly the upfront price, so the start leaves no coins over; the tile must be in
    /// the open part of the screen and offer the plan.
    /// </summary>
    ConstructionSite StartedSite(ConstructionPlan plan, TileData tile)
    {
        SetCoins((double)plan.upfrontPrice);
        Tap(tile);
        Press(RowOf(plan.building!.buildingName));
        Assert.True(_game.host.RunUntil(() => SiteOn(tile) is { isInConsumerStage: true }, 6000), "the architect never arrived");
        return SiteOn(tile)!;
    }

    /// <summary>
    /// Looks the site up through the tile's present view on each call, because a state change can
    /// replace the view. Null means that no site stands there yet, which the waits rely on.
    /// </summary>
    ConstructionSite? SiteOn(TileData tile) => _mapView.GetTile(tile).sceneObject.GetComponentInChildren<ConstructionSite>();

    [Fact]
    public void ThePanelShowsOnlyWhileATileIsSelected()
    {
        var body = _panel.sceneObject.children.Single(child => child.name == "Body");
        Assert.False(body.activeSelf);
        var tile = OfferedTile(Plan("WoodcutterPlan"));

        Tap(tile);
        Assert.True(body.activeSelf);
        SceneManager.FindObjectOfType<MapInputHandler>()!.DeselectTile(_mapView.GetTile(tile).sceneObject);
        Frames(1);

        Assert.Equal((null, false, 0), (_panel.tile, body.activeSelf, _panel.rows.Count));
        // With nothing selected a number key must do nothing, so the tile offered a moment ago
        // stays FREE.
        Press(1);
        Assert.Equal(TileState.FREE, tile.state);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFreeTileListsItsPlansWithPricesAndAKeyStartsOneOnlyWhenTheBankCoversIt(bool covered)
    {
        var plan = Plan("WoodcutterPlan");
        var tile = OfferedTile(plan);
        var price = plan.upfrontPrice;
        // The level is stored as a number before the start because starting raises it on the
        // shared plan asset.
        int level = plan.level;
        var requests = new List<ConstructionPlan>();
        // The listener is registered before the key press, since an event raised earlier would be
        // missed.
        _game.host.loop.assets.Get<ConstructionEvent>("ConstructionRequested").RegisterListener((_, p) => requests.Add(p));
        // The two cases sit on either side of the limit: exactly the price is enough, one coin
        // less is not.
        SetCoins(covered ? (double)price : (double)price - 1);

        Tap(tile);
        int row = RowOf(plan.building!.buildingName);
        // The building's name ends at the first double space of a row, so cutting there lets names
        // and their order be compared with the controller's own list.
        Assert.Equal(_controller.GetAvailablePlans(tile).Select(p => p.building!.buildingName),
            _panel.rows.Select(r => r.text[..r.text.IndexOf("  ", StringComparison.Ordinal)]));
        Assert.Contains(price.ToSpriteString(), _panel.rows[row - 1].text, StringComparison.Ordinal);
        Assert.Equal(covered, _panel.rows[row - 1].canPick);
        if (!covered) Assert.Contains("Not enough Coins", _panel.rows[row - 1].text, StringComparison.Ordinal);
        Press(row);

        if (covered)
        {
            // The exact price was in the bank, so a balance of 0 shows that it was charged once
            // and in full.
            Assert.Equal((TileState.CONSTRUCTION, level + 1, 0.0), (tile.state, plan.level, (double)_bank.Get(_coins)));
            Assert.Equal([plan], requests);
            // The site's view replaced the tapped one; the panel stays on the tile and shows the site.
            Assert.True(_game.host.RunUntil(() => _panel.heading.Contains("site", StringComparison.Ordinal), 60), _panel.heading);
        }
        else
        {
            Assert.Equal((TileState.FREE, level, (double)price - 1), (tile.state, plan.level, (double)_bank.Get(_coins)));
            Assert.Empty(requests);
        }
        Assert.Empty(_game.problems);
    }

    // A region's first building is its outpost, whatever path there is: the island's entry tile offers only that,
    // and a tile of another terrain says the outpost can't go there.
    [Fact]
    public void AFreeTileOfARegionWithoutAWarehouseOffersOnlyTheOutpostWhichAnotherTerrainRefuses()
    {
        var island = SceneManager.FindObjectsOfType<RegionView>().First(view => view.name == "EastIsle");
        var entry = island.region!.tiles[0];
        // The entry tile has to be discovered and the unlock cost paid before the region can be
        // unlocked; frames are run in between to let the views catch up.
        map.SetTileState(entry, TileState.DISCOVERED);
        Frames(3);
        _bank.Add(island.unlockCost);
        Assert.StartsWith("U: unlocked", SceneManager.FindObjectOfType<MapDevKeys>()!.UnlockRegion(entry, island.GetEntryTileView()!), StringComparison.Ordinal);
        Frames(3);
        var outpost = _controller.outpostPlan!;
        SetCoins((double)outpost.upfrontPrice);

        var handler = SceneManager.FindObjectOfType<MapInputHandler>()!;
        // Picks a tile whose terrain differs from the outpost's, leaving out water and mountain.
        var other = island.region.tiles.First(t => t.type != outpost.tileType && t.type is not (TileType.Water or TileType.Mountain));
        map.SetTileState(other, TileState.FREE); // as a claim of it would
        Frames(3);

        // The tile is selected through the handler and not by a tap, so it needn't be in the open
        // part of the screen.
        handler.SelectTile(other);
        Frames(2);
        var refused = Assert.Single(_panel.rows);
        Assert.StartsWith(outpost.building!.buildingName, refused.text, StringComparison.Ordinal);
        Assert.Contains(PlanOffer.UnavailableText(outpost.building.buildingName), refused.text, StringComparison.Ordinal);
        // The only row is a refusal, so its key must leave the tile FREE, though the bank holds
        // the outpost's full price.
        Press(1);
        Assert.Equal(TileState.FREE, other.state);

        Assert.Equal(outpost.tileType, entry.type);
        handler.SelectTile(entry);
        Frames(2);
        Assert.StartsWith(outpost.building.buildingName, Assert.Single(_panel.rows).text, StringComparison.Ordinal);
        Press(1);
        Assert.Equal((TileState.CONSTRUCTION, outpost.building.name, 0.0), (entry.state, entry.buildingName, (double)_bank.Get(_coins)));
        Assert.Empty(_game.problems);
    }

    // Both architects walk to their sites: every plan of this era or earlier names them as its reason.
    [Fact]
    public void WithBothArchitectsBusyEveryOfferedRowSaysSoAndItsKeyDoesNothing()
    {
        var plan = Plan("WoodcutterPlan");
        var architects = _controller.architect!;
        var first = OfferedTile(plan);
        StartedSite(plan, first);
        var second = OfferedTile(plan);
        StartedSite(plan, second);
        // Confirms the precondition: two started sites have taken up both architects.
        Assert.False(architects.isAssistantAvailable);

        var grass = OfferedTile(Plan("SawmillPlan"));
        // Plenty of coins keeps the price from being the reason for a refusal, and the unchanged
        // balance at the end proves that nothing was charged.
        SetCoins(10_000);
        Tap(grass);
        // A building of a later era still asks for its era first.
        var later = _controller.GetAvailablePlans(grass).Where(p => p.building!.era > _controller.currentEra).ToList();
        Assert.NotEmpty(later);
        // Rows follow the order of the available plans, so each plan is paired with its row by
        // position.
        foreach (var (offered, row) in _controller.GetAvailablePlans(grass).Zip(_panel.rows))
            Assert.Contains(later.Contains(offered) ? $"Enter the <style=Highlight>{EraName(offered.building!.era)}</style> first" : "No free ",
                row.text, StringComparison.Ordinal);
        Assert.All(_panel.rows, row => Assert.False(row.canPick));
        Assert.Contains("in the middle of something else", _panel.heading, StringComparison.Ordinal);
        Press(1);
        Assert.Equal((TileState.FREE, 10_000.0), (grass.state, (double)_bank.Get(_coins)));
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void ARowIsPickedByAClickOnItAndTheCraftingStageIsPaidByItsRowOnlyOnceTheBankCoversIt()
    {
        var plan = Plan("SawmillPlan");
        var tile = OfferedTile(plan);
        SetCoins((double)plan.upfrontPrice);
        Tap(tile);
        // Relies on the panel's buttons coming in row order; the row number counts from 1, so 1 is
        // taken off for the index.
        var rowObject = _panel.sceneObject.GetComponentsInChildren<Button>()[RowOf(plan.building!.buildingName) - 1];
        Click(new Vector2(rowObject.transform.position.X, rowObject.transform.position.Y));
        Assert.Equal(TileState.CONSTRUCTION, tile.state);
        Assert.True(_game.host.RunUntil(() => SiteOn(tile) is { isInConsumerStage: true }, 6000), "the architect never arrived");
        var site = SiteOn(tile)!;

        // The first stage's delivery is done; the crafting stage waits for the player.
        site.AdvanceToTheNextStage();
        var cost = site.cost.ToArray();
        var coinsPrice = Assert.Single(cost);
        // One coin short first: the row is shown but can't be picked, and its key must change
        // neither the stage nor the balance.
        SetCoins((double)coinsPrice - 1);
        Frames(1);
        int pay = RowOf("Pay");
        Assert.False(_panel.rows[pay - 1].canPick);
        Press(pay);
        Assert.Equal((ConstructionSite.ConstructionState.Crafting, (double)coinsPrice - 1), (site.constructionState, (double)_bank.Get(_coins)));

        SetCoins((double)coinsPrice);
        Press(pay);
        // consumptionStage counts from 0 while the heading counts from 1, so 2 here is shown as
        // "stage 3 of 3".
        Assert.Equal((ConstructionSite.ConstructionState.Consumer, 2, 0.0), (site.constructionState, site.consumptionStage, (double)_bank.Get(_coins)));
        Assert.Contains("stage 3 of 3", _panel.heading, StringComparison.Ordinal);
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void AReadySiteIsClaimedByItsRowAndTheBuildingsDemolishRowGivesBackItsShareAfterItCameDown()
    {
        var plan = Plan("WoodcutterPlan");
        var tile = OfferedTile(plan);
        int level = plan.level;
        var site = StartedSite(plan, tile);
        // One advance is enough to make this plan's site ready to claim, unlike the sawmill's,
        // which goes on to a crafting stage.
        site.AdvanceToTheNextStage();
        Frames(1);
        Assert.True(site.isReadyToClaim);
        // The building restores fresh under the tile id, not from the claimed site's record (no warning below).
        Press(RowOf("Claim"));
        Assert.True(_game.host.RunUntil(() => tile.isOccupied && _mapView.GetTile(tile).sceneObject.GetComponentInChildren<ProductionBuilding>() is not null, 60),
            $"the claim left tile {tile.id} {tile.state}");
        Assert.Equal(level + 1, plan.level);

        var building = _mapView.GetTile(tile).sceneObject.GetComponentInChildren<ProductionBuilding>()!;
        // Both listeners write to one list, so it shows the order across two channels. The reward
        // listener also notes whether the building was already demolished at the moment the reward
        // was raised.
        var order = new List<string>();
        currency[] refund = [];
        _game.host.loop.assets.Get<RewardEvent>("DemolitionReward").RegisterListener(reward =>
        {
            order.Add(building.isDemolished ? "reward after the demolition" : "reward before the demolition");
            refund = reward.rewards;
        });
        _game.host.loop.assets.Get<TileEvent>("BuildingDemolished").RegisterListener(_ => order.Add("channel"));
        // The woodcutters and the sawmill move wood in and out meanwhile, so the refund is followed by its own add.
        var added = new List<currency>();
        _game.host.loop.assets.Get<CurrencyEvent>("CurrencyAdded").RegisterListener(added.Add);
        Press(RowOf("Demolish"));

        Assert.Equal(["reward after the demolition", "channel"], order);
        var back = Assert.Single(refund);
        Assert.True(back > 0, $"nothing came back: {back}");
        // Demolition frees the tile and takes back the level gained by building: the plan goes
        // from level to level + 1 and back again.
        Assert.Equal((TileState.FREE, level), (tile.state, plan.level));
        // The refund may reach the bank some frames after the reward is raised, so this waits for
        // an add of that very amount.
        Assert.True(_game.host.RunUntil(() => added.Contains(back), 600), $"the bank was never paid {back.ToNameString()}");
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void AHouseShowsItsPopulationAndTaxAndItsCollectRowCollectsThroughTheTap()
    {
        var house = Assert.Single(SceneManager.FindObjectsOfType<HouseBuilding>());
        var tile = house.tile!;
        Tap(tile);
        Assert.Contains("population", _panel.heading, StringComparison.Ordinal);
        Assert.Contains("tax", _panel.heading, StringComparison.Ordinal);
        // The Collect row must be missing while the tax isn't ready; otherwise finding it later
        // would prove nothing.
        Assert.DoesNotContain(_panel.rows, row => row.text.StartsWith("Collect", StringComparison.Ordinal));

        // 3600 frames make up the minute in the message at 60 frames a second.
        Assert.True(_game.host.RunUntil(() => house.taxGenerator.isReadyToCollectTax, 3600), "the tax was not collectable within a minute");
        Frames(20);
        // Tax and balance are read right before the key press, after the last frames have run, so
        // that they match what is collected.
        double tax = house.taxGenerator.storedTax;
        double before = _bank.Get(_coins);
        Press(RowOf("Collect"));

        Assert.Equal(0, (double)house.taxGenerator.storedTax);
        // The balance is checked as a minimum because other income may arrive during the wait,
        // while the stored tax must be 0 as soon as the key press is done.
        Assert.True(_game.host.RunUntil(() => (double)_bank.Get(_coins) >= before + tax, 600), $"the bank got {(double)_bank.Get(_coins) - before} of {tax}");
        Assert.Empty(_game.problems);
    }
}
