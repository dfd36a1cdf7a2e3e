/*
 * Checks the two components that report when they are disabled. A disposer deactivates its object,
 * hands it back to a parent and raises an event; a trigger invokes its listeners. The tests
 * disable them through the component, the object or its parent, and count the calls.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.SceneHelpers;

public sealed class DisposerTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void DisposeDeactivatesAndReturnsToThePoolKeepingTheWorldPosition()
    {
        var pool = new SceneObject("Pool");
        // The pool stands away from the origin so that a reparenting which kept the local position
        // would show up, as x = 101 instead of 1.
        pool.transform.position = new Vector3(100f, 0f, 0f);
        var panel = new SceneObject("Panel");
        var item = new SceneObject("Item");
        item.SetParent(panel);
        item.transform.position = new Vector3(1f, 2f, 3f);
        var disposer = item.AddComponent<Disposer>();
        disposer.parent = pool.transform;
        var disposed = new List<Disposer>();
        disposer.onDispose += disposed.Add;

        disposer.Dispose();

        Assert.False(item.activeSelf);
        Assert.Same(pool, item.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), item.transform.position);
        Assert.Equal([disposer], disposed);
    }

    [Fact]
    public void AnyDisableRaisesOnDisposeUntilUnsubscribed()
    {
        var parent = new SceneObject("Parent");
        var item = new SceneObject("Item");
        item.SetParent(parent);
        var disposer = item.AddComponent<Disposer>();
        int raised = 0;
        void Count(Disposer _) => raised++;
        disposer.onDispose += Count;

        // Deactivating the parent raises once and disabling the component raises again. Enabling
        // adds nothing, and the last deactivation comes after the unsubscription, so the total is
        // 2.
        parent.SetActive(false);
        parent.SetActive(true);
        disposer.enabled = false;
        disposer.enabled = true;
        disposer.onDispose -= Count;
        item.SetActive(false);

        Assert.Equal(2, raised);
    }

    [Fact]
    public void ASecondDisposerOnOneObjectIsRefused()
    {
        var item = new SceneObject("Item");
        var first = item.AddComponent<Disposer>();

        var second = item.AddComponent<Disposer>();
        // The first component must survive and the second be gone once a frame has run.
        _game.RunFrame();

        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Same(first, item.GetComponent<Disposer>());
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message.Contains("has a Disposer already", StringComparison.Ordinal));
    }

    [Fact]
    public void DisableTriggerRaisesEachTimeItIsDisabled()
    {
        var obj = new SceneObject("Door");
        var trigger = obj.AddComponent<DisableTrigger>();
        int raised = 0;
        trigger.OnDisabled.AddListener(() => raised++);

        // Both ways of disabling count, the flag and the object's deactivation, while enabling
        // again does not, which gives 2.
        trigger.enabled = false;
        trigger.enabled = true;
        obj.SetActive(false);

        Assert.Equal(2, raised);
    }
}
