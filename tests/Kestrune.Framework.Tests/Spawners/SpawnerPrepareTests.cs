/*
 * Calls SceneObjectSpawner.Prepare with different mixes of instances out, pooled and destroyed,
 * then compares the alive, pooled and made counters. Spawner builds on a dormant template placed
 * under a pool object at x = 50, so local and world positions differ. Later requests must draw on
 * the prepared instances before the made counter rises.
 */
using System.Numerics;
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

/// <summary>A spawner prepared ahead makes its instances into the pool and hands them out without making more.</summary>
public sealed class SpawnerPrepareTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly SceneObject _pool = new("Pool") { transform = { position = new Vector3(50f, 0f, 0f) } };

    public void Dispose() => _game.Dispose();

    SceneObjectSpawner Spawner()
    {
        var template = SceneObject.CreateDormant("Pile");
        template.transform.localPosition = new Vector3(1f, 2f, 3f);
        return Build.Component<SceneObjectSpawner>(("_template", template.transform), ("_parent", _pool.transform));
    }

    /// <summary>
    /// Works only on objects that carry a Disposer, as the spawner's instances do.
    /// </summary>
    static void Dispose(SceneObject obj) => obj.GetComponent<Disposer>()!.Dispose();

    // Instances out, pooled and destroyed before preparing; what is alive, pooled and made afterwards.
    [Theory]
    [InlineData(0, 0, 0, 3, 3, 3, 3)]
    [InlineData(2, 0, 0, 3, 3, 1, 3)]
    [InlineData(1, 1, 0, 3, 3, 2, 3)]
    [InlineData(0, 0, 2, 3, 3, 3, 5)]
    [InlineData(3, 1, 0, 2, 4, 1, 4)]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    public void PreparingMakesOnlyWhatTheLiveInstancesLack(int outside, int pooled, int destroyed, int count, int alive, int inPool, int made)
    {
        var spawner = Spawner();
        // Everything is taken before anything is returned, so nothing is reused during setup.
        // ToList runs the requests once; without it each later pass over the sequence would take
        // more instances.
        var taken = Enumerable.Range(0, outside + pooled + destroyed).Select(_ => spawner.GetSceneObject()!).ToList();
        foreach (var obj in taken.Skip(outside).Take(pooled)) Dispose(obj);
        foreach (var obj in taken.Skip(outside + pooled)) PlatformObject.Destroy(obj);
        _game.RunFrame();

        spawner.Prepare(count);

        // The made counter never drops: with two destroyed and a count of 3 it reads 2 + 3 = 5.
        // With three out and one pooled, four are alive, which already covers a count of 2, so
        // nothing is made.
        Assert.Equal((alive, inPool, made), (spawner.aliveCount, spawner.pooledCount, spawner.instanceCounter));
        Assert.Equal(inPool, _pool.children.Count(child => !child.activeSelf));
    }

    [Fact]
    public void APreparedInstanceIsHandedOutAsAFreshOneWouldBe()
    {
        var spawner = Spawner();
        spawner.Prepare(2);
        var made = spawner.instanceCounter;

        var first = spawner.GetSceneObject(new Vector3(-4f, 0f, 4f))!;
        var second = spawner.GetSceneObject()!;

        Assert.Equal(made, spawner.instanceCounter);
        Assert.NotSame(first, second);
        Assert.True(first.activeSelf && second.activeSelf);
        Assert.Same(_pool, first.parent);
        Assert.Equal(new Vector3(-4f, 0f, 4f), first.transform.position);
        // Without a position the template's local offset is kept, which under this pool is x = 51
        // in the world.
        Assert.Equal(new Vector3(1f, 2f, 3f), second.transform.localPosition);
        // Asked past what was prepared, it makes one as before.
        Assert.NotNull(spawner.GetSceneObject());
        Assert.Equal(made + 1, spawner.instanceCounter);
    }

    [Fact]
    public void AnInstancePreparedUnderAnInactiveContainerStillGoesToThePool()
    {
        _pool.SetActive(false);
        var spawner = Spawner();

        spawner.Prepare(2);

        Assert.Equal(2, spawner.pooledCount);
        var handed = spawner.GetSceneObject()!;
        // activeSelf is the object's own flag; its container is still inactive.
        Assert.True(handed.activeSelf);
        Assert.Equal(2, spawner.instanceCounter);
    }
}
