using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// A simple construction of a "Hut" (plan max 5) on tile (1, 1) of a small grass map, its tile in CONSTRUCTION and
/// the plan counted once as the controller does when it starts one; the wall clock is the fake one.
/// </summary>
public sealed class SimpleConstructionTests : IDisposable
{
    readonly GameWorld _world = new();
    readonly Map _map = TestMaps.Build("1111", "1111", "1111");
    readonly ConstructionPlan _plan;
    readonly BuildingConfig _hut;
    readonly ConstructionEvent _finished;
    readonly List<string> _log = [];

    public SimpleConstructionTests()
    {
        _world.LoadAssets(
            ("Hut.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Hut", "_identifier": "b-hut", "type": "House",
                  "constructionPlan": { "$asset": "HutPlan" } }
                """),
            ("HutPlan.json", """
                { "$type": "Velmora.Core.ConstructionPlan", "$name": "HutPlan", "_identifier": "p-hut", "_maxInstances": 5,
                  "building": { "$asset": "Hut" } }
                """),
            ("Finished.json", """{ "$type": "Velmora.Core.ConstructionEvent", "$name": "Finished" }"""));
        _plan = _world.Get<ConstructionPlan>("HutPlan");
        _hut = _world.Get<BuildingConfig>("Hut");
        _finished = _world.Get<ConstructionEvent>("Finished");
        _finished.RegisterListener((tile, plan) => _log.Add($"finished {tile.id} {plan.name}"));
        _map.SetTileState(tile, TileState.CONSTRUCTION, _hut.type, _hut.name);
        _plan.SetLevel(1);
    }

    public void Dispose() => _world.Dispose();

    TileData tile => _map.GetCell(1, 1);

    /// <param name="persistInto">A store for a buildings persister on the site, which restores from it as the game does.</param>
    SimpleConstruction Place(BuildingsState? restoreFrom = null, BuildingsState? persistInto = null)
    {
        var site = SceneObject.CreateDormant("HutSite");
        site.AddComponent<TileView>();
        var construction = site.AddComponent<SimpleConstruction>();
        if (persistInto is not null) MapViewScene.Fill(site.AddComponent<BuildingsPersister>(), ("_state", persistInto));
        MapViewScene.Fill(construction, ("_buildingConfig", _hut), ("_map", _map), ("_onConstructionFinishedChannel", _finished));
        var placed = PlatformObject.Instantiate(site).GetComponent<SimpleConstruction>()!;
        placed.GetComponent<TileView>()!.SetTileData(tile);
        if (restoreFrom is not null) placed.Restore(restoreFrom);
        placed.onStateChanged += _ => _log.Add($"state {placed.constructionState}");
        _world.host.RunFrames(3); // published on its first frame, started on the next
        return placed;
    }

    void Wait(double seconds)
    {
        _world.clock.now = _world.clock.now.AddSeconds(seconds);
        _world.host.RunFrames(2);
    }

    [Fact]
    public void ItIsReadyFiveSecondsAfterItStartsAndOnlyAReadyOneIsClaimed()
    {
        var site = Place();
        Assert.Equal(SimpleConstruction.ConstructionState.Pending, site.constructionState);
        site.ClaimConstruction();
        Wait(4);
        Assert.False(site.isReadyToClaim);

        Wait(1.5);
        Assert.True(site.isReadyToClaim);
        Assert.Same(site, tile.tileObject);
        site.OnTileSelected();
        site.ClaimConstruction();
        site.ClaimConstruction();
        _world.host.RunFrames(2);

        Assert.Equal(["finished 101 HutPlan"], _log.Where(entry => entry.StartsWith("finished", StringComparison.Ordinal)));
        Assert.Equal((TileState.OCCUPIED, BuildingType.House), (tile.state, tile.buildingType));
    }

    // The controller counted the instance when it started it; the site must not count it again, nor uncount it
    // again on demolition.
    [Fact]
    public void TheInstanceIsCountedOnceWhetherClaimedOrDemolishedWhilePending()
    {
        var claimed = Place();
        Assert.Equal(1, _plan.level);
        Wait(6);
        claimed.ClaimConstruction();
        Assert.Equal(1, _plan.level);
        PlatformObject.Destroy(claimed.sceneObject);
        _world.host.RunFrames(1);

        _map.SetTileState(tile, TileState.CONSTRUCTION, _hut.type, _hut.name);
        _plan.SetLevel(2);
        var pending = Place();
        pending.Demolish();

        Assert.Equal(1, _plan.level); // the first one still stands
        Assert.Equal(SimpleConstruction.ConstructionState.Demolished, pending.constructionState);
    }

    [Fact]
    public void ThePendingDeadlineIsSavedAndAPastOneGivesReadyOnResume()
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var site = Place();
        site.Persist(state);
        var saved = state.GetState(tile.id);
        Assert.Equal((int)SimpleConstruction.ConstructionState.Pending, saved.Tier);
        Assert.Equal([_world.clock.now.AddSeconds(SimpleConstruction.BuildSeconds).Ticks], saved.InputAmounts!);
        PlatformObject.Destroy(site.sceneObject);
        _world.host.RunFrames(1);

        _world.clock.now = _world.clock.now.AddMinutes(10); // the game was closed meanwhile
        var resumed = Place(state);

        Assert.True(resumed.isReadyToClaim);
        Assert.Equal(1, _plan.level);
        resumed.ClaimConstruction();
        resumed.Persist(state);
        Assert.False(state.ContainsKey(tile.id));
    }

    // With its queue idle the territory puts the building up inside the claim, and the site's view goes before the
    // claimed state is saved. A record left behind would be restored into the building (the deadline as its tax).
    [Fact]
    public void AClaimWhoseBuildingReplacesTheSiteAtOnceStillRemovesTheSitesRecord()
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var site = Place();
        site.onStateChanged += _ => site.Persist(state);
        Wait(6);
        Assert.True(state.ContainsKey(tile.id));
        _finished.RegisterListener((_, _) => PlatformObject.Destroy(site.sceneObject));

        site.ClaimConstruction();

        Assert.Null(site.tileView);
        Assert.False(state.ContainsKey(tile.id));
    }

    // Without a saved deadline a pending site starts its 5 s anew; a ready one stays ready; an empty record is no
    // record (a fresh start); a state no standing site has is read as pending.
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(0, true, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, false)]
    public void ASavedSiteResumesInItsState(int savedState, bool emptyRecord, bool ready)
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var element = state.GetState(tile.id, static () => new ProductionBuildingState());
        element.Tier = savedState;
        if (!emptyRecord) element.Level = 1;

        var site = Place(state);

        Assert.Equal((ready, 1), (site.isReadyToClaim, _plan.level));
        Wait(5.5);
        Assert.True(site.isReadyToClaim);
    }

    // The house put up on the tile reads its record under the same tile id as it wakes.
    [Fact]
    public void AClaimedSitesRecordLeavesTheStoreBeforeItsTileTurnsOccupied()
    {
        var state = _world.Create<BuildingsState>("Buildings");
        var element = state.GetState(tile.id, static () => new ProductionBuildingState());
        (element.Tier, element.Level) = ((int)SimpleConstruction.ConstructionState.Ready, 1);
        var site = Place(persistInto: state);
        Assert.True(site.isReadyToClaim);
        var recordAtOccupied = new List<bool>();
        _map.RegisterMapListener(new TileStateWatch(changed =>
        {
            if (changed.isOccupied) recordAtOccupied.Add(state.ContainsKey(changed.id));
        }));

        site.ClaimConstruction();

        Assert.Equal([false], recordAtOccupied);
    }
}
