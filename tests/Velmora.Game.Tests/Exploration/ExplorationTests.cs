/*
 * Checks tile exploration end to end by driving a scene with its own game, map, explorer count and
 * manual clock. xUnit builds a new instance for each test, so the constructor supplies a settled
 * scene. Tests then start an exploration, deliver the walk with `Arrive` or cut it short, move the
 * clock, and run frames so the game can react before the asserts. Restart tests swap the scene for
 * one loaded from the save, after which tiles and sites must be looked up again by id. Error logs
 * from all scenes after the first setup gather in `_errors`, which some tests require to be empty
 * and one searches for a reason.
 */
using Platform.Core;
using Velmora.Core;
using Velmora.World;
using Site = Velmora.World.TileExplorationSite.ExplorationState;

namespace Velmora.Game.Tests.Exploration;

/// <summary>Exploring a tile on the generated map: the explorer's walk, the wall-clock clearing, the claim and restarts.</summary>
public sealed class ExplorationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because `Restart` and the tests that need two explorers replace it; `Dispose`
    /// ends whichever scene is current.
    /// </summary>
    ExplorationScene _scene;
    readonly List<string> _errors = [];

    public ExplorationTests()
    {
        _scene = new ExplorationScene();
        _scene.Settle();
        // Attached after the first scene has settled, so its setup messages are not collected. The
        // handler stays attached when a scene is replaced, so errors logged while a save is
        // loading do count.
        Log.messageLogged += OnLogged;
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _scene.Dispose();
    }

    // The scene has no navigation graph (the walker never walks by itself): the walker's agent misses it.
    void OnLogged(LogEntry entry)
    {
        // The `or` belongs to the pattern and binds tighter than `&&`, so the exemption for the
        // navigation message covers both levels.
        if (entry.level is LogLevel.Error or LogLevel.Exception && !entry.message.StartsWith("No dependency of type NavigationGraph", StringComparison.Ordinal))
            _errors.Add(entry.message);
    }

    /// <summary>
    /// Queries the scene on each call, so an index can mean another tile once a state has changed.
    /// Keep the result in a local to follow one tile.
    /// </summary>
    TileData Land(int index = 0) => _scene.DiscoveredLand()[index];

    /// <summary>Saves, ends this game and starts the next one from the save file, <paramref name="later"/> on the wall clock.</summary>
    void Restart(TimeSpan later, int limit = 1)
    {
        // The save file and the clock are read from the old game before it is disposed. Tiles and
        // sites held from before the call belong to that old game, so callers keep only the id.
        var file = _scene.Save();
        var now = _scene.game.clock.now + later;
        _scene.Dispose();
        _scene = new ExplorationScene(limit: limit, saveFile: file, now: now);
        _scene.Settle();
        _scene.RunFrames(3);
    }

    [Fact]
    public void AFullRunWalksClearsAndClaimsTheTile()
    {
        var tile = Land();
        var site = _scene.StartExploring(tile);
        Assert.Equal((Site.Initial, 1, TileState.EXPLORING), (site.state, _scene.explorers.reservedAssistants, tile.state));
        Assert.Same(site, tile.tileObject);
        Assert.True(_scene.walker.sceneObject.activeSelf);

        _scene.Arrive();
        _scene.RunFrames(1);
        Assert.Equal(Site.Exploring, site.state);
        Assert.Equal(_scene.game.clock.now.AddSeconds(site.durationSeconds), site.deadline);
        // The site persists through the tile's building record: `Tier` carries the state number
        // and `StorageAmount` the deadline in ticks.
        // `ASavedStateOrDeadlineOutOfRangeIsLoggedAndReadAsReady` writes the same two fields.
        Assert.Equal((int)Site.Exploring, _scene.buildings.GetState(tile.id).Tier);
        Assert.Equal(site.deadline.Ticks, _scene.buildings.GetState(tile.id).StorageAmount);

        _scene.game.clock.Advance(site.durationSeconds);
        _scene.RunFrames(2);
        Assert.Equal(Site.Ready, site.state);

        site.ClaimTile();
        _scene.RunFrames(1);
        Assert.Equal(TileState.FREE, tile.state);
        Assert.All(tile.neighbors.OfType<TileData>().Where(n => n.IsConnectedToLand()), n => Assert.NotEqual(TileState.DISCOVERABLE, n.state));
        Assert.False(_scene.buildings.ContainsKey(tile.id));
        // The live count and the saved count are separate values, and the claim has to bring both
        // back to zero.
        Assert.Equal(0, _scene.explorers.reservedAssistants);
        Assert.Equal(0, _scene.mapState.explorers.ReservedAssistants);
        Assert.False(site.IsAlive());
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(TileState.DISCOVERABLE)]
    [InlineData(TileState.EXPLORING)]
    [InlineData(TileState.FREE)]
    public void OnlyADiscoveredTileCanBeExplored(TileState state)
    {
        var tile = _scene.map.cells.First(t => t.state == TileState.DISCOVERABLE && t.type != TileType.Water);
        if (state != TileState.DISCOVERABLE) _scene.map.SetTileState(tile, state);
        // Lets the setup's own state change play out before the listeners are attached, so the
        // counters see only what `ExploreTile` causes.
        _scene.RunFrames(2);
        int started = 0, changes = 0;
        _scene.game.Get<TileEvent>("Started").RegisterListener(_ => started++);
        _scene.exploration.onStateChanged += _ => changes++;
        int reserved = _scene.explorers.reservedAssistants;

        Assert.False(_scene.exploration.ExploreTile(tile));

        Assert.Equal((state, 0, 0, reserved), (tile.state, started, changes, _scene.explorers.reservedAssistants));
    }

    [Fact]
    public void WithTheOnlyExplorerOutASecondExplorationIsRefused()
    {
        _scene.StartExploring(Land(0));

        Assert.False(_scene.exploration.canBeginExploration);
        // The first tile is exploring by now, so this `Land(0)` is a different tile, still
        // discovered; the refusal is about the explorer, not the tile's state.
        Assert.False(_scene.exploration.ExploreTile(Land(0)));
        Assert.Equal(TileState.DISCOVERED, Land(0).state);
    }

    [Fact]
    public void TwoExplorationsInOneFrameCannotBothTakeTheLastExplorer()
    {
        // Both tiles are picked before either call, and no frame runs between the calls, so the
        // second must be refused because of the first request alone.
        TileData first = Land(0), second = Land(1);

        Assert.True(_scene.exploration.ExploreTile(first));
        Assert.False(_scene.exploration.ExploreTile(second));
        _scene.Settle();
        _scene.RunFrames(2);

        Assert.Equal((TileState.EXPLORING, TileState.DISCOVERED), (first.state, second.state));
        Assert.Equal(1, _scene.explorers.reservedAssistants);
        Assert.Equal(0, _scene.exploration.pendingExplorations);
    }

    [Fact]
    public void FinishingWhileTheExplorerWalksPutsItOnTheTileAndTheSiteReady()
    {
        var tile = Land();
        var site = _scene.StartExploring(tile);

        site.FinishNow();

        Assert.Equal(Site.Ready, site.state);
        Assert.False(site.isTimerRunning);
        Assert.Equal(tile.pickupPoint, _scene.walker.transform.position);
        Assert.False(_scene.walker.sceneObject.activeSelf);
        Assert.False(_scene.walker.hasPendingAction);
        // A late arrival of the walk that was cut short must not claim the tile.
        _scene.RunFrames(3);
        Assert.Equal((Site.Ready, TileState.EXPLORING), (site.state, tile.state));
    }

    [Fact]
    public void ShorteningMovesTheDeadlineAndPastItFinishes()
    {
        var site = _scene.StartExploring(Land());
        _scene.Arrive();
        _scene.RunFrames(1);
        var deadline = site.deadline;

        site.Shorten(5);
        Assert.Equal((Site.Exploring, deadline.AddSeconds(-5)), (site.state, site.deadline));

        // The remaining time is read after the first cut, so one second more lands just past the
        // deadline whatever the duration is.
        site.Shorten(site.remainigTime.TotalSeconds + 1);
        Assert.Equal(Site.Ready, site.state);

        site.Shorten(100);
        site.FinishNow();
        Assert.Equal(Site.Ready, site.state); // nothing more to do once ready
    }

    [Fact]
    public void ShorteningBeforeTheExplorerArrivesStartsTheClearingThere()
    {
        var tile = Land();
        var site = _scene.StartExploring(tile);

        // The site is still in its initial state here. The call puts the walker on the tile,
        // starts the full clearing and then takes the second off, hence a deadline of now plus
        // duration minus 1.
        site.Shorten(1);

        Assert.Equal(Site.Exploring, site.state);
        Assert.True(site.isTimerRunning);
        Assert.Equal(_scene.game.clock.now.AddSeconds(site.durationSeconds - 1), site.deadline);
        Assert.Equal(tile.pickupPoint, _scene.walker.transform.position);
    }

    [Fact]
    public void TheFogClearsInFiveStepsSoCrossingOneUpdatesItOnce()
    {
        var tile = Land();
        var site = _scene.StartExploring(tile);
        _scene.Arrive();
        _scene.RunFrames(1);
        var progresses = new List<float>();
        site.events.onClearingProgress.AddListener(progresses.Add);
        // The map's X and Z correspond to the fog's X and Y, compared with a small tolerance.
        // Gives -1 when no fog cell lies on the tile, and `Single` throws if two do.
        float Target() => _scene.fog.cells.Where(c => Math.Abs(c.PositionX - tile.position.X) < 1e-3 && Math.Abs(c.PositionY - tile.position.Z) < 1e-3)
            .Select(c => c.TargetVisibility).DefaultIfEmpty(-1f).Single();
        var start = _scene.game.clock.now;
        // Sets the clock from the fixed start rather than adding to it, so each argument is a
        // share of the whole duration.
        void At(double progress)
        {
            _scene.game.clock.now = start.AddSeconds(site.durationSeconds * progress);
            _scene.RunFrames(1);
        }

        At(0.19);
        Assert.Equal(-1f, Target());
        // Steps are fifths of the duration: 0.21 crosses 0.2 and 0.41 crosses 0.4, while 0.39 is
        // still in the second fifth. The fog receives the actual progress at the crossing, not the
        // rounded step.
        At(0.21);
        Assert.Equal(0.21f, Target(), 3);
        At(0.39);
        Assert.Equal(0.21f, Target(), 3); // the same step: no update
        At(0.41);
        Assert.Equal(0.41f, Target(), 3);
        Assert.Equal(0.41f, progresses[^1], 3);
    }

    /// <summary>
    /// The rows hold only while clearing takes longer than 10 seconds and no more than about an
    /// hour.
    /// </summary>
    [Theory]
    [InlineData(10, Site.Exploring)]
    [InlineData(3600, Site.Ready)]
    public void ARestartWhileClearingResumesTowardsTheSameDeadline(int secondsAway, Site expected)
    {
        var tile = Land();
        var site = _scene.StartExploring(tile);
        _scene.Arrive();
        _scene.RunFrames(1);
        var deadline = site.deadline;

        Restart(TimeSpan.FromSeconds(secondsAway));

        var restored = _scene.exploration.GetSite(_scene.map.GetCell(tile.id)!)!;
        Assert.Equal(expected, restored.state);
        if (expected == Site.Exploring) Assert.Equal(deadline, restored.deadline);
        Assert.Equal(1, _scene.explorers.reservedAssistants);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The first two rows pair a bad state with a deadline of one tick, which is a valid date, so
    /// the state alone is at fault. The last two use a state within range, so the deadline is
    /// judged: zero is refused, and `long.MaxValue` exceeds the largest ticks a `DateTime` can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(9, 1L, "exploration state 9 is not 0 to 4")]
    [InlineData(-1, 1L, "exploration state -1 is not 0 to 4")]
    [InlineData(2, 0L, "exploration deadline 0 is not a date")]
    [InlineData(2, long.MaxValue, "is not a date")]
    public void ASavedStateOrDeadlineOutOfRangeIsLoggedAndReadAsReady(int tier, long deadline, string reason)
    {
        var tile = Land();
        var site = _scene.StartExploring(tile);
        // A separate record set holds just the crafted entry, so `Restore` reads these values and
        // not what the running site has stored.
        var saved = _scene.game.Create<BuildingsState>("Saved");
        var entry = saved.GetState(tile.id, static () => new ProductionBuildingState());
        (entry.Tier, entry.StorageAmount) = (tier, deadline);

        site.Restore(saved);

        Assert.Equal(Site.Ready, site.state);
        Assert.Contains(_errors, error => error.Contains(reason, StringComparison.Ordinal) && error.Contains($"tile {tile.id}", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestartWhileTheExplorerWalksResumesClearingWithoutSendingItAgain()
    {
        var tile = Land();
        _scene.StartExploring(tile);

        // The walk itself is not resumed: the restored site is already clearing and the walker
        // stays hidden, while the reservation is kept.
        Restart(TimeSpan.FromSeconds(1));

        var restored = _scene.exploration.GetSite(_scene.map.GetCell(tile.id)!)!;
        Assert.Equal(Site.Exploring, restored.state);
        Assert.True(restored.isTimerRunning);
        Assert.False(_scene.walker.sceneObject.activeSelf);
        Assert.Equal(1, _scene.explorers.reservedAssistants);
    }

    [Fact]
    public void TheReservationSurvivesARestartSoTheLimitHoldsAndTheClaimFreesIt()
    {
        var tile = Land();
        _scene.StartExploring(tile);

        Restart(TimeSpan.FromSeconds(1));
        Assert.False(_scene.exploration.ExploreTile(_scene.DiscoveredLand()[0]));

        var site = _scene.exploration.GetSite(_scene.map.GetCell(tile.id)!)!;
        site.FinishNow();
        site.ClaimTile();
        _scene.RunFrames(1);
        Assert.Equal(0, _scene.explorers.reservedAssistants);
        Assert.Empty(_errors);
    }

    [Fact]
    public void ASecondCallDeliversTheWalkersPendingArrivalFirst()
    {
        _scene.Dispose();
        _scene = new ExplorationScene(limit: 2);
        _scene.Settle();
        TileData first = Land(0), second = Land(1);
        var a = _scene.StartExploring(first);

        // No `Arrive` has been called, yet the first site starts clearing: sending the single
        // walker elsewhere first completes its pending arrival, otherwise that site would wait
        // forever.
        var b = _scene.StartExploring(second);
        Assert.Equal((Site.Exploring, Site.Initial), (a.state, b.state));

        _scene.Arrive();
        _scene.RunFrames(1);
        Assert.Equal((Site.Exploring, Site.Exploring), (a.state, b.state));
        Assert.Equal(2, _scene.explorers.reservedAssistants);
    }

    [Fact]
    public void GoingBackDeliversTheArrivalOfTheSiteTheWalkerWasHeadingFor()
    {
        _scene.Dispose();
        _scene = new ExplorationScene(limit: 2);
        _scene.Settle();
        TileData first = Land(0), second = Land(1);
        var a = _scene.StartExploring(first);
        _scene.Arrive();
        _scene.RunFrames(1);
        var b = _scene.StartExploring(second);

        // The walker is still on its way to the second tile. Claiming the first site must complete
        // that arrival too, and it frees one of the two reservations, leaving 1.
        a.FinishNow();
        a.ClaimTile();

        Assert.Equal(Site.Exploring, b.state);
        Assert.Equal(1, _scene.explorers.reservedAssistants);
    }

    [Fact]
    public void AnExploringDispatchSpawnsTheSiteForTheTerrain()
    {
        var land = Land();
        var water = _scene.map.cells.First(t => t.state == TileState.DISCOVERED && t.type == TileType.Water);

        // Changes the state on the map directly, without `ExploreTile`, so the sites must come
        // from the reaction to the state change.
        _scene.map.SetTileState(land, TileState.EXPLORING);
        _scene.map.SetTileState(water, TileState.EXPLORING);
        _scene.Settle();

        Assert.Equal("Site", _scene.exploration.GetSite(land)!.sceneObject.name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal("WaterSite", _scene.exploration.GetSite(water)!.sceneObject.name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(land.position, _scene.exploration.GetSite(land)!.transform.position);
    }

    [Fact]
    public void BuyingARefusedTileSpendsNothing()
    {
        var tile = Land();
        var free = _scene.map.cells.First(t => t.state == TileState.FREE);
        _scene.bank.Add(_scene.Coins(5));

        // One coin is affordable out of five, so this refusal comes from the tile already being
        // free; the next one comes from the price of 6.
        Assert.False(_scene.territory.BuyTile(free, _scene.Coins(1)));
        Assert.False(_scene.territory.BuyTile(tile, _scene.Coins(6)));
        Assert.Equal((5d, TileState.DISCOVERED), ((double)_scene.bank.Get(_scene.Coins(0).type!), tile.state));

        // A price equal to the whole balance is accepted and leaves exactly 0. `Coins(0)` in the
        // asserts only supplies the currency type to look up.
        Assert.True(_scene.territory.BuyTile(tile, _scene.Coins(5)));
        Assert.Equal((0d, TileState.FREE), ((double)_scene.bank.Get(_scene.Coins(0).type!), tile.state));
    }
}
