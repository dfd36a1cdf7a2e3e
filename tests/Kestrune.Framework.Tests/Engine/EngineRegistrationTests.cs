/*
 * Pins down how engine objects join, run in and leave the engine. A new object waits until the end
 * of a dispatch, where it is registered and started, and it receives time slices from the next
 * dispatch on. Probe objects record their starts, slices and destroys, and their callbacks act
 * from inside those moments. Settle, from the base class, gets waiting objects started before a
 * test goes on. Exceptions thrown in callbacks are read back from the log, not caught by the
 * tests.
 */
using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class EngineRegistrationTests : EngineTestBase
{
    [Fact]
    public void AnObjectJoinsAtTheEndOfTheNextDispatchAndIsStartedThere()
    {
        var probe = new ProbeObject();
        bool registeredDuringItsStart = false;
        // Asked from inside the start callback, this shows that registration comes before the
        // start.
        probe.onStart = p => registeredDuringItsStart = engine.IsRegistered(p);
        Assert.False(engine.IsRegistered(probe));

        // The 0.1 slice is not handed to the probe, which joins after the walk; its first slice is
        // the 0.2 of the next dispatch.
        engine.DispatchUpdate(0.1f);
        Assert.Empty(probe.slices);
        Assert.Equal(1, probe.starts);
        Assert.True(registeredDuringItsStart);

        engine.DispatchUpdate(0.2f);
        Assert.Equal([0.2f], probe.slices);
        Assert.Equal(1, probe.starts);
    }

    [Fact]
    public void ObjectsCreatedByStartsAreStartedInTheSameDrain()
    {
        ProbeObject? child = null, grandchild = null;
        // Each start creates the next object, so the drain must keep going while its own work adds
        // to the queue. Stopping at the objects waiting at first would leave the child unstarted.
        var parent = new ProbeObject
        {
            onStart = _ => child = new ProbeObject { onStart = _ => grandchild = new ProbeObject() },
        };

        Settle();

        Assert.Equal(1, parent.starts);
        Assert.Equal(1, child!.starts);
        Assert.Equal(1, grandchild!.starts);
        Assert.Equal(3, engine.instanceCount);
    }

    [Fact]
    public void AnObjectDestroyedBeforeItsFirstDispatchIsNeverStartedOrUpdated()
    {
        var probe = new ProbeObject();
        // Destroyed while still waiting to join, so the drain must skip it.
        probe.Destroy();

        Settle();
        engine.DispatchUpdate(0.1f);

        Assert.Equal(0, probe.starts);
        Assert.Empty(probe.slices);
        Assert.Equal(0, engine.instanceCount);
    }

    [Fact]
    public void RemovalDuringASliceWaitsForItsEndAndOutsideOneIsImmediate()
    {
        bool stillRegisteredAfterOwnDestroy = false;
        var victim = new ProbeObject();
        var selfDestroyer = new ProbeObject();
        var killer = new ProbeObject();
        // The victim was registered before the killer, so it is walked first; a later object destroyed by the
        // killer is still updated in that slice.
        var lateVictim = new ProbeObject();
        Settle();
        killer.onUpdate = _ => { victim.Destroy(); lateVictim.Destroy(); };
        // Even after its own Destroy the object is still registered, because removal waits for the
        // end of the slice.
        selfDestroyer.onUpdate = p => { p.Destroy(); stillRegisteredAfterOwnDestroy = engine.IsRegistered(p); };

        engine.DispatchUpdate(0.1f);

        Assert.True(stillRegisteredAfterOwnDestroy);
        Assert.Single(victim.slices);
        Assert.Single(lateVictim.slices);
        Assert.False(engine.IsRegistered(selfDestroyer));
        Assert.False(engine.IsRegistered(victim));
        Assert.False(engine.IsRegistered(lateVictim));

        // Cleared so that the second dispatch does not destroy the two victims again. Their slice
        // counts must stay at one while the killer reaches two.
        killer.onUpdate = null;
        engine.DispatchUpdate(0.1f);
        Assert.Single(victim.slices);
        Assert.Single(lateVictim.slices);
        Assert.Single(selfDestroyer.slices);
        Assert.Equal(2, killer.slices.Count);

        // No slice is running here, so the removal takes effect before the call returns.
        killer.Destroy();
        Assert.False(engine.IsRegistered(killer));
        Assert.Equal(1, killer.destroys);
    }

    [Fact]
    public void TheWalkKeepsRegistrationOrderAcrossRemovals()
    {
        var order = new List<int>();
        var probes = Enumerable.Range(0, 6).Select(i => new ProbeObject { onUpdate = _ => order.Add(i) }).ToArray();
        Settle();
        // Objects 1 and 4 leave gaps in the middle. Closing them must not move a later object
        // forward, as a swap with the last entry would; the newcomer goes to the end, giving 0, 2,
        // 3, 5, 6.
        probes[1].Destroy();
        probes[4].Destroy();
        var added = new ProbeObject { onUpdate = _ => order.Add(6) };
        Settle();
        // Drops what the probes wrote while settling, so the list holds a single walk.
        order.Clear();

        engine.DispatchUpdate(0.1f);

        Assert.Equal([0, 2, 3, 5, 6], order);
        _ = added;
    }

    /// <summary>
    /// The identifier is the registry key: with 7 used twice, the second object gets the update and
    /// the first gets none.
    /// </summary>
    [Fact]
    public void ALaterObjectWithAnEqualIdentifierReplacesTheEarlierOne()
    {
        var first = new FixedIdObject(7);
        var second = new FixedIdObject(7);
        engine.RegisterInstance(first);
        engine.RegisterInstance(second);
        Settle();

        engine.DispatchUpdate(0.1f);
        Assert.Equal(0, first.updates);
        Assert.Equal(1, second.updates);

        // The replaced object leaving must not take its successor along.
        first.Destroy();
        Assert.True(engine.IsRegistered(second));
    }

    [Fact]
    public void EngineObjectsGetDistinctIdentifiersAndNamesFromThem()
    {
        const int count = 100_000;
        var ids = new HashSet<long>();
        // The set drops duplicates, so a single repeated identifier would leave it smaller than
        // the number of objects created.
        for (int i = 0; i < count; i++) ids.Add(new BlankEngineObject().instanceId);
        Assert.Equal(count, ids.Count);

        var probe = new ProbeObject();
        Assert.Equal($"EngineObject[{probe.instanceId}]", probe.name);
        Assert.Equal($"EngineObject[{probe.instanceId}]: ProbeObject", probe.ToString());
    }

    sealed class BlankEngineObject : EngineObject;

    [Fact]
    public void AFailingUpdateIsLoggedAndTheSliceGoesOn()
    {
        var before = new ProbeObject();
        var failing = new ProbeObject { onUpdate = _ => throw new InvalidOperationException("update broke") };
        var after = new ProbeObject();
        Settle();
        // Created after settling, so it is still waiting when the failing slice runs. Its start
        // proves that the drain at the end of the dispatch happens despite the exception.
        var joining = new ProbeObject();
        var clock = Engine.time.now;

        engine.DispatchUpdate(0.5f);

        Assert.Single(before.slices);
        Assert.Single(failing.slices);
        Assert.Single(after.slices);
        Assert.Equal(1, joining.starts);
        // The clock also moves on by the full 0.5 s.
        Assert.Equal(clock.AddSeconds(0.5), Engine.time.now);
        Assert.Equal("update broke", Assert.Single(LoggedExceptions()).Message);
    }

    [Fact]
    public void AFailingStartIsLoggedTheObjectStaysAndTheDrainGoesOn()
    {
        var failing = new ProbeObject { onStart = _ => throw new InvalidOperationException("start broke") };
        var next = new ProbeObject();

        Settle();

        Assert.Equal("start broke", Assert.Single(LoggedExceptions()).Message);
        Assert.Equal(1, next.starts);
        // A failed start does not unregister the object; it gets the next slice like the others.
        Assert.True(engine.IsRegistered(failing));
        engine.DispatchUpdate(0.1f);
        Assert.Single(failing.slices);
    }

    [Fact]
    public void ASliceCannotBeDispatchedFromInsideOne()
    {
        // The inner dispatch throws inside the probe's update, so the exception is logged like
        // that of any failing update and the outer call returns normally. The single slice shows
        // that the inner call walked nothing.
        var probe = new ProbeObject { onUpdate = _ => engine.DispatchUpdate(0.1f) };
        Settle();

        engine.DispatchUpdate(0.1f);

        Assert.IsType<InvalidOperationException>(Assert.Single(LoggedExceptions()));
        Assert.Single(probe.slices);
    }
}
