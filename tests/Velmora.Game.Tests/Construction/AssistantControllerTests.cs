/*
 * Follows an assistant's reservation from call to return, along with the one walker that shows it.
 * CallAssistant reserves and sends the walker out, the arrival runs the caller's callback, and
 * AssistantGoBack frees the reservation and sends the walker home. The reserved count, the badge
 * and the walker's visibility change at different moments, so the tests check them between steps,
 * partly through the shared _log. Nothing arrives until Arrive or Teleport is called, or a second
 * call cuts the walk short.
 */
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

/// <summary>
/// An assistant controller (limit 2, a badge) with its walker, over a map whose town hall stands on (0, 0); the
/// walker's agent never walks by itself: <see cref="Arrive"/> ends a walk.
/// </summary>
public sealed class AssistantControllerTests : IDisposable
{
    readonly GameWorld _world = new();
    readonly Map _map;
    readonly TerritoryController _territory;
    readonly AssistantController _assistants;
    readonly DummyWorker _walker;
    readonly BadgeEvent _badge;
    readonly List<string> _log = [];

    public AssistantControllerTests()
    {
        _map = TestMaps.Build("1111", "1111");
        // Components are filled on a dormant template and then instantiated. _territory first
        // holds the template's component and is then pointed at the instance, which is the one
        // handed to the walker.
        var territoryObject = SceneObject.CreateDormant("Territory");
        _territory = territoryObject.AddComponent<TerritoryController>();
        MapViewScene.Fill(_territory, ("_map", _map));
        _territory = PlatformObject.Instantiate(territoryObject).GetComponent<TerritoryController>()!;
        _map.SetTileState(hall, TileState.OCCUPIED, BuildingType.Warehouse, "Townhall");

        var walkerObject = SceneObject.CreateDormant("Walker");
        var agent = walkerObject.AddComponent<NavigationAgent>();
        MapViewScene.Fill(walkerObject.AddComponent<DummyWorker>(), ("_navAgent", agent));
        // Switched off in the template so that the instance starts hidden; a test that finds it
        // active knows a walk has begun.
        walkerObject.SetActive(false);
        _walker = PlatformObject.Instantiate(walkerObject).GetComponent<DummyWorker>()!;
        _walker.territoryController = _territory;

        _badge = _world.Create<BadgeEvent>("Badge");
        var assistantObject = SceneObject.CreateDormant("Assistants");
        MapViewScene.Fill(assistantObject.AddComponent<AssistantController>(),
            ("_assistantsLimit", new Kestrune.Common.ModifiableInteger(2)), ("_onAssistantReserved", _badge), ("_assistantInstance", _walker));
        _assistants = PlatformObject.Instantiate(assistantObject).GetComponent<AssistantController>()!;
        // Reads the count inside the event, so the log shows the value a listener would see at
        // that moment.
        _assistants.onStateChanged += _ => _log.Add($"changed {_assistants.reservedAssistants}");
        _world.host.RunFrames(2);
    }

    public void Dispose() => _world.Dispose();

    TileData hall => _map.GetCell(0, 0);

    /// <summary>
    /// Row 1 has x from 0 to 3 and lies beside the hall's row, so none of these tiles is the hall
    /// itself.
    /// </summary>
    TileData Tile(int x) => _map.GetCell(x, 1);

    /// <summary>
    /// Raises the agent's own arrival event, then runs a frame so that any work left to the next
    /// update is done before the assertions.
    /// </summary>
    void Arrive()
    {
        _walker.navAgent!.onTargetReached.Invoke();
        _world.host.RunFrames(1);
    }

    [Fact]
    public void AnAssistantIsReservedWalksArrivesAndGoesBack()
    {
        _assistants.CallAssistant(Tile(3), () => _log.Add("arrived"));
        // The reservation, the badge and the walker all change within the call itself, before any
        // frame runs.
        Assert.Equal((1, 1, true), (_assistants.reservedAssistants, _badge.counter, _walker.sceneObject.activeSelf));
        Assert.Equal(hall.position, _walker.transform.position); // the first walk starts at the town hall
        Assert.Equal(["changed 1"], _log);

        Arrive();
        Assert.Equal(["changed 1", "arrived"], _log);
        // The walker is hidden while the assistant is at the site, yet the reservation stays until
        // AssistantGoBack.
        Assert.False(_walker.sceneObject.activeSelf);

        _assistants.AssistantGoBack(Tile(3));
        // The reservation is freed as the walk home begins, so another call is possible while the
        // badge still shows 1.
        Assert.Equal((0, 1, true), (_assistants.reservedAssistants, _badge.counter, _walker.sceneObject.activeSelf));
        Assert.True(_assistants.isAssistantAvailable);
        Arrive();
        Assert.Equal(0, _badge.counter); // the badge catches up on the walker's return
        Assert.Equal(["changed 1", "arrived", "changed 0"], _log);
    }

    [Fact]
    public void TheLimitCountsReservationsEvenWhileTheWalkerIsBusy()
    {
        _assistants.CallAssistant(Tile(1), null);
        // One of two places is taken here. The second call fills the limit although there is only
        // one walker to send.
        Assert.True(_assistants.isAssistantAvailable);
        _assistants.CallAssistant(Tile(2), null);

        Assert.False(_assistants.isAssistantAvailable);
        Assert.Equal(2, _assistants.reservedAssistants);
    }

    // One walker: a second call while it walks to the first site must not lose that site's arrival.
    [Fact]
    public void TwoCallsInOneWalkBothArriveAndBothStayReserved()
    {
        var arrived = new List<int>();
        _assistants.CallAssistant(Tile(1), () => arrived.Add(1));
        _world.host.RunFrames(1);

        _assistants.CallAssistant(Tile(3), () => arrived.Add(3));
        // The second call delivers the first site's arrival at once, before Arrive is used; Arrive
        // then ends only the walk to tile 3.
        Assert.Equal([1], arrived);
        Arrive();

        Assert.Equal([1, 3], arrived);
        Assert.Equal(2, _assistants.reservedAssistants);
    }

    [Fact]
    public void FreeingWithNoneReservedIsAnErrorAndChangesNothing()
    {
        var errors = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level == LogLevel.Error) errors.Add(entry.message);
        }
        Log.messageLogged += OnLogged;
        try
        {
            // Nothing was called first, so the count is already zero and must not drop to -1.
            _assistants.AssistantGoBack(Tile(1));
        }
        finally
        {
            Log.messageLogged -= OnLogged;
        }

        Assert.Equal(["Trying to free assistant when no assistants are reserved"], errors);
        Assert.Equal(0, _assistants.reservedAssistants);
    }

    [Fact]
    public void ATeleportDeliversTheArrivalAtOnceOnlyForTheTileWalkedTo()
    {
        int arrivals = 0;
        _assistants.CallAssistant(Tile(3), () => arrivals++);

        // The walk goes to tile 3, so a teleport for tile 2 must not trigger its callback.
        _assistants.Teleport(Tile(2));
        Assert.Equal(0, arrivals);

        _assistants.Teleport(Tile(3));
        Assert.Equal(1, arrivals);
        Assert.Equal(Tile(3).pickupPoint, _walker.transform.position);
        Assert.False(_walker.sceneObject.activeSelf);
        // Further frames must not deliver the same arrival a second time.
        _world.host.RunFrames(2);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void TheReservedCountIsSavedAndRestored()
    {
        var state = new AssistantState();
        _assistants.CallAssistant(Tile(1), null);

        _assistants.Persist(state);
        Assert.Equal(1, state.ReservedAssistants);

        // Restoring replaces the count instead of adding to it: the 1 already reserved becomes 2,
        // which is the limit.
        _assistants.Restore(new AssistantState { ReservedAssistants = 2 });
        Assert.False(_assistants.isAssistantAvailable);
        _assistants.Restore(new AssistantState { ReservedAssistants = -3 }); // refused, read as none
        Assert.Equal(0, _assistants.reservedAssistants);
    }

    [Fact]
    public void TheConstructionControllerSavesItsAssistantsWhenTheyChange()
    {
        var advisorObject = SceneObject.CreateDormant("Advisors");
        // The advisors get no walker, yet their two calls still count as reservations.
        advisorObject.AddComponent<AssistantController>();
        var advisors = PlatformObject.Instantiate(advisorObject).GetComponent<AssistantController>()!;
        var controllerObject = SceneObject.CreateDormant("Construction");
        MapViewScene.Fill(controllerObject.AddComponent<ConstructionController>(), ("_architect", _assistants), ("_advisor", advisors));
        var construction = PlatformObject.Instantiate(controllerObject).GetComponent<ConstructionController>()!;
        var state = new MapState();
        ((IPersistable<MapState>)construction).onStateChanged += persistable => persistable.Persist(state);

        _assistants.CallAssistant(Tile(1), null);
        advisors.CallAssistant(Tile(2), null);
        advisors.CallAssistant(Tile(3), null);

        // No save is asked for here: the handler above writes the state whenever the construction
        // controller reports a change, which it does for either group.
        Assert.Equal((1, 2, 0), (state.architects.ReservedAssistants, state.advisors.ReservedAssistants, state.explorers.ReservedAssistants));
        Assert.Same(advisors, construction.GetAssistant(BuildingType.Wonder));
        Assert.Same(_assistants, construction.GetAssistant(BuildingType.Sawmill));

        // Only the architects are given a count, so the two advisors reserved before the restore
        // have to drop to zero.
        construction.Restore(new MapState { architects = new AssistantState { ReservedAssistants = 2 } });
        Assert.Equal((2, 0), (_assistants.reservedAssistants, advisors.reservedAssistants));
    }
}
