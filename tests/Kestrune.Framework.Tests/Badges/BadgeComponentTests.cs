/*
 * Checks the components that tie badges to scene objects: a listener on a badge asset, a badge
 * living on a component, a child hung below a parent asset, and a component that sums child
 * components. Tests build them through Build, change counts with Set or Clear, and compare what
 * listeners heard, in order. Where a component has to start or be destroyed, a frame is run first.
 * Destroying a child has opposite effects in the last two tests: one parent drops its count, the
 * other keeps it.
 */
using Kestrune.Common.Events;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Platform.Events;

namespace Kestrune.Framework.Tests.Badges;

public sealed class BadgeComponentTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ABadgeListenerPingsItsBadgeWhenItStartsAndAnswersFalseWhenItStops()
    {
        var badge = Build.Asset<BadgeEvent>("Quests");
        badge.Set(3);
        var heard = new List<string>();
        badge.RegisterListener(active => heard.Add($"other {active}"));
        var response = new SceneEvent<bool>();
        response.AddListener(active => heard.Add($"response {active}"));
        var counter = new SceneEvent<int>();
        counter.AddListener(count => heard.Add($"count {count}"));

        // Starting the listener raises the badge again for everyone, so the earlier callback hears
        // True as well. Set(3) ran before anyone had registered and was heard by nobody.
        var listener = Build.Component<BadgeEventListener>(("_event", badge), ("_response", response), ("_onCounterChanged", counter));
        // Stopping sends False to this listener's own response, without a count, although the
        // badge still stands at 3.
        listener.enabled = false;
        badge.Set(0);

        // The listener is called first (registered last); after it stops only the other callback hears.
        Assert.Equal(["response True", "count 3", "other True", "response False", "other False"], heard);
    }

    [Fact]
    public void RegisteringOnABadgeComponentCallsTheListenerAtOnceWithTheCurrentState()
    {
        var component = Build.Component<BadgeEventComponent>();
        component.Set(2);
        var heard = new List<bool>();

        component.RegisterListener(heard.Add);
        component.Clear();
        // This is a new delegate, but delegates with the same target and method are equal, so it
        // removes the one registered above. The later Set(true) is therefore not heard.
        component.UnregisterListener(heard.Add);
        component.Set(true);

        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void AChildComponentHangsItsBadgeBelowItsParentFromStartUntilDestroyed()
    {
        var parent = Build.Asset<BadgeEvent>("Menu");
        var heard = new List<bool>();
        parent.RegisterListener(heard.Add);
        var child = Build.Component<BadgeEventChildComponent>(("_parent", parent));
        // The child joins its parent when it starts, which takes a frame; a count set earlier
        // might not reach the parent.
        _game.RunFrame();

        child.Set(2);
        Assert.Equal((2, true), (parent.value, parent.isActive));

        // Taken before the destroy, so the test can ask afterwards whether the semaphore is still
        // alive.
        var semaphore = child.semaphore;
        PlatformObject.Destroy(child.sceneObject);
        _game.RunFrame();

        Assert.Equal((0, false), (parent.value, semaphore.IsAlive()));
        Assert.Empty(parent.children);
        // The parent fell from 2 to 0 when the child went, but its listener heard only the first
        // True: removing a child does not notify.
        Assert.Equal([true], heard);
    }

    [Fact]
    public void AComponentTreeReportsItsChildrenAndKeepsADestroyedChildsLastCount()
    {
        var child = Build.Component<BadgeEventComponent>();
        var parent = Build.Component<BadgeEventComponentListener>(("_children", new[] { child }));
        var heard = new List<string>();
        parent.response.AddListener(active => heard.Add($"response {active}"));
        parent.onCounterChanged.AddListener(count => heard.Add($"count {count}"));
        _game.RunFrame();

        child.Set(2);
        PlatformObject.Destroy(child.sceneObject);
        _game.RunFrame();
        // The destroyed child's 2 still counts, so the parent's own 1 makes 3. The destroy itself
        // raised nothing, and the response fires again although the state stayed active.
        parent.Set(1);

        Assert.Equal(["response True", "count 2", "response True", "count 3"], heard);
        Assert.Equal(3, parent.semaphore.value);
    }
}
