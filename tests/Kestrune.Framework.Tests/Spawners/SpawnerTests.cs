/*
 * Follows a spawn request from an event channel through a listener to SceneObjectSpawner and its
 * pool, and also covers the instantiator base that keeps a single instance. Template makes dormant
 * objects to copy, Spawner wires them to a shared pool parent, and Dispose sends an instance back
 * through its Disposer. Tests that put a spawner and a listener on one host keep it inactive until
 * their fields are filled, because the listener needs its channel and spawner when it wakes.
 */
using System.Numerics;
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Spawners;

public sealed class SpawnerTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly SceneObject _pool;

    /// <summary>
    /// The offset from the origin makes a mix-up of local and world positions show in the
    /// assertions.
    /// </summary>
    public SpawnerTests() => _pool = new SceneObject("Pool") { transform = { position = new Vector3(50f, 0f, 0f) } };

    public void Dispose() => _game.Dispose();

    static SceneObject Template(string name, Vector3 position = default)
    {
        var template = SceneObject.CreateDormant(name);
        template.transform.localPosition = position;
        return template;
    }

    SceneObjectSpawner Spawner(SceneObject template, params SceneObject[] variants) =>
        Build.Component<SceneObjectSpawner>(
            ("_template", template.transform),
            ("_parent", _pool.transform),
            ("_variants", variants.Select(v => v.transform).ToList()));

    static void Dispose(SceneObject obj) => obj.GetComponent<Disposer>()!.Dispose();

    [Fact]
    public void ReturnedObjectsComeBackOldestFirstSkippingDestroyedOnesBeforeAnyNewOne()
    {
        var spawner = Spawner(Template("Notice"));
        var a = spawner.GetSceneObject()!;
        var b = spawner.GetSceneObject()!;
        var c = spawner.GetSceneObject()!;

        Dispose(a);
        Dispose(b);
        Dispose(c);
        // Destroyed only after it was pooled, so the pool still holds b and has to pass over it
        // when handing out. The requests then give a, c and a new d, which makes four instances in
        // all.
        PlatformObject.Destroy(b);

        Assert.Same(a, spawner.GetSceneObject());
        Assert.Same(c, spawner.GetSceneObject());
        var d = spawner.GetSceneObject()!;
        Assert.DoesNotContain(d, new[] { a, b, c });
        // Reuses are not counted.
        Assert.Equal(4, spawner.instanceCounter);
        Assert.Equal(0, spawner.pooledCount);
        Assert.True(a.activeSelf && c.activeSelf);
    }

    [Fact]
    public void AnObjectDestroyedWhileOutIsNotPooled()
    {
        var spawner = Spawner(Template("Notice"));
        var a = spawner.GetSceneObject()!;

        PlatformObject.Destroy(a);
        // Lets the destruction run its course, so that any disabling it brings has had its chance
        // to pool the object.
        _game.RunFrame();

        Assert.Equal(0, spawner.pooledCount);
        Assert.NotSame(a, spawner.GetSceneObject());
    }

    [Fact]
    public void AnObjectDisabledTwiceBeforeReuseIsHandedOutOnce()
    {
        var spawner = Spawner(Template("Notice"));
        var holder = new SceneObject("Holder");
        var notice = spawner.GetSceneObject()!;
        notice.SetParent(holder);

        // Switching the holder off and on disables the notice once through its parent, and Dispose
        // disables it a second time. A pool that recorded both would hand the same object to two
        // callers.
        holder.SetActive(false);
        holder.SetActive(true);
        Dispose(notice);

        Assert.Same(notice, spawner.GetSceneObject());
        Assert.NotSame(notice, spawner.GetSceneObject());
    }

    [Fact]
    public void AnObjectHandedOutAgainReturnsToThePoolEachTimeItIsDisposed()
    {
        var spawner = Spawner(Template("Pile"));
        var pile = spawner.GetSceneObject()!;

        // More than one round is needed to show that reuse restores the link to the pool, not just
        // the first hand-out.
        for (int round = 0; round < 3; round++)
        {
            Dispose(pile);
            Assert.Equal(1, spawner.pooledCount);
            Assert.Same(pile, spawner.GetSceneObject());
        }
        Assert.Equal(1, spawner.instanceCounter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReusedObjectMovesOnlyWhenAPositionIsGiven(bool withPosition)
    {
        var spawner = Spawner(Template("Pile", new Vector3(1f, 0f, 0f)));
        var pile = spawner.GetSceneObject(new Vector3(5f, 0f, 5f))!;
        Assert.Equal(new Vector3(5f, 0f, 5f), pile.transform.position);
        Dispose(pile);

        // With null the object stays at (5, 0, 5), where it was last used, and does not go back to
        // the template's (1, 0, 0).
        var again = spawner.GetSceneObject(withPosition ? new Vector3(-3f, 1f, 2f) : null);

        Assert.Same(pile, again);
        Assert.Same(_pool, pile.parent);
        Assert.Equal(withPosition ? new Vector3(-3f, 1f, 2f) : new Vector3(5f, 0f, 5f), pile.transform.position);
    }

    [Fact]
    public void ASceneTemplateIsAdoptedOnTheFirstRequestAndCopiedAfter()
    {
        // An ordinary scene object, not a dormant template, so the spawner can hand out the object
        // itself instead of a copy.
        var live = new SceneObject("Burst");
        live.SetActive(false);
        var spawner = Spawner(live);
        Assert.True(spawner.hasPreloadedInstance);

        var first = spawner.GetSceneObject(new Vector3(2f, 0f, 2f));
        var second = spawner.GetSceneObject();

        Assert.Same(live, first);
        Assert.True(live.activeSelf);
        Assert.Equal(new Vector3(2f, 0f, 2f), live.transform.position);
        Assert.NotNull(second);
        Assert.NotSame(live, second);
        // The adopted object counts as made, together with the one copy.
        Assert.Equal(2, spawner.instanceCounter);
        // The adopted object goes back to the pool like any other.
        Dispose(live);
        Assert.Same(live, spawner.GetSceneObject());
    }

    [Fact]
    public void EachVariantAndTheMainTemplateAreEquallyLikely()
    {
        // A fixed seed makes the draws repeatable. Three templates over 1500 draws should give
        // about 500 each, and 400 to 600 is accepted.
        Util.SeedRandom(1234);
        var spawner = Spawner(Template("Main"), Template("Left"), Template("Right"));
        var counts = new Dictionary<string, int>();
        const int draws = 1500;

        for (int i = 0; i < draws; i++)
        {
            var obj = spawner.Instantiate()!;
            counts[obj.name] = counts.GetValueOrDefault(obj.name) + 1;
            // No frame runs inside the loop, so the copies are destroyed at once to keep them from
            // piling up.
            PlatformObject.DestroyImmediate(obj);
        }

        Assert.Equal(["Left(Clone)", "Main(Clone)", "Right(Clone)"], counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, draws / 3 - 100, draws / 3 + 100));
    }

    [Fact]
    public void ARequestOnAChannelWithTwoListeningSpawnersMakesTwoObjects()
    {
        var channel = Build.Asset<SceneObjectSpawnerEvent>("Notices");
        var announced = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            var host = new SceneObject("Spawner" + i);
            host.SetActive(false);
            Build.Fill(host.AddComponent<SceneObjectSpawner>(), ("_template", Template("Notice" + i).transform));
            var listener = host.AddComponent<SceneObjectSpawnerListener>();
            Build.Fill(listener, ("_event", channel));
            listener.onSpawn.AddListener(announced.Add);
            host.SetActive(true);
        }
        var received = new List<Transform?>();

        // Both listeners answer the one request, so the callback runs twice.
        channel.Spawn<Transform>(received.Add, new Vector3(4f, 0f, 4f));

        Assert.Equal(2, received.Count);
        Assert.Equal(["Notice0(Clone)", "Notice1(Clone)"], received.Select(t => t!.sceneObject.name).Order());
        Assert.All(received, t => Assert.Equal(new Vector3(4f, 0f, 4f), t!.position));
        // Each listener announces its object too.
        Assert.Equal(received.Select(t => t!.sceneObject), announced);
    }

    [Fact]
    public void AListenerWithoutASpawnerLogsAndAFiringIsLoggedByTheChannel()
    {
        var channel = Build.Asset<TransformSpawnerEvent>("Effects");
        var listener = Build.Component<TransformSpawnerListener>(("_event", channel));
        int called = 0;

        // The listener has no spawner beside it, so this request cannot be met. The channel logs
        // the exception and does not throw it at the caller, and the listener stays subscribed.
        channel.Invoke(_ => called++, null);

        Assert.Contains(_game.Logged(LogLevel.Error),
            e => e.message == $"No object spawner for {nameof(TransformSpawnerListener)} found in {listener.sceneObject.name}");
        Assert.Equal(0, called);
        Assert.Single(_game.Logged(LogLevel.Exception));
        Assert.True(listener.isListening);
    }

    [Fact]
    public void AGenericListenerFindsTheSpawnerNextToIt()
    {
        var channel = Build.Asset<TransformSpawnerEvent>("Effects");
        var host = new SceneObject("Effects");
        host.SetActive(false);
        Build.Fill(host.AddComponent<SceneObjectSpawner>(), ("_template", Template("Spark").transform));
        Build.Fill(host.AddComponent<TransformSpawnerListener>(), ("_event", channel));
        host.SetActive(true);
        Transform? received = null;

        channel.Invoke(t => received = t, null);

        Assert.Equal("Spark(Clone)", received?.sceneObject.name);
        Assert.DoesNotContain(_game.log, e => e.level >= LogLevel.Error);
    }

    [Fact]
    public void ARequestCarryingAnAmountTakesAPieceWithoutMovingIt()
    {
        var channel = Build.Asset<AmountSpawnerEvent>("Coins");
        var host = new SceneObject("Coins");
        host.SetActive(false);
        Build.Fill(host.AddComponent<SceneObjectSpawner>(), ("_template", Template("Coin").transform), ("_parent", _pool.transform));
        var listener = host.AddComponent<AmountSpawnerListener>();
        Build.Fill(listener, ("_event", channel));
        host.SetActive(true);
        var received = new List<Transform>();
        channel.Invoke(received.Add, 5);
        // Moved by hand before it is returned. The second request carries 12, an amount and not a
        // position, so the reused piece must still be at (7, 0, 7).
        received[0].position = new Vector3(7f, 0f, 7f);
        Dispose(received[0].sceneObject);

        channel.Invoke(received.Add, 12);

        Assert.Same(received[0], received[1]);
        Assert.Equal(new Vector3(7f, 0f, 7f), received[1].position);
        Assert.Equal([5, 12], listener.amounts);
    }

    [Fact]
    public void AnInstantiatorKeepsOneInstanceUntilItIsDestroyed()
    {
        var panel = Template("Panel");
        var canvas = new SceneObject("Canvas");
        var instantiator = Build.Component<PanelInstantiator>(("_template", panel.transform), ("_parent", canvas.transform));

        var first = instantiator.GetInstance();
        // A position passed on a later call does not lead to a second instance.
        var second = instantiator.GetInstance(new Vector3(9f, 9f, 9f));

        Assert.Same(first, second);
        Assert.Same(canvas, first!.sceneObject.parent);
        Assert.Equal(1, instantiator.created);

        // The instantiator lets go of its instance at once, although the object itself lives on
        // for a while. That is why the next GetInstance makes a new one while the first is still
        // alive.
        instantiator.DestroyInstance();
        Assert.False(instantiator.isInstantiated);
        Assert.NotSame(first, instantiator.GetInstance());
        // Destruction waits a second of game time.
        Assert.True(first.sceneObject.IsAlive());
        // Eleven frames of 0.1 second are 1.1 seconds, just past the delay.
        _game.RunFrames(11);
        Assert.False(first.sceneObject.IsAlive());
    }

    [Fact]
    public void ACopyLandingInAnotherSceneIsLoggedAndMovedToTheInstantiatorsScene()
    {
        var home = SceneManager.activeScene;
        var hud = SceneManager.CreateScene("Hud");
        // With no parent set, the copy lands in the active scene, home, while the instantiator is
        // moved to hud. The two scenes must differ for the move to be needed.
        var instantiator = Build.Component<PanelInstantiator>(("_template", Template("Panel").transform));
        SceneManager.MoveObjectToScene(instantiator.sceneObject, hud);

        var panel = instantiator.GetInstance()!;

        Assert.Same(hud, panel.sceneObject.scene);
        Assert.Contains(_game.Logged(LogLevel.Info), e => e.message == $"Object Panel(Clone) instantiated on scene {home.name}, moving to Hud");
    }

    [Fact]
    public void AnInstantiatorWithoutATemplateGivesNone()
    {
        var instantiator = Build.Component<PanelInstantiator>();

        Assert.Null(instantiator.GetInstance());
        Assert.Equal(0, instantiator.created);
    }
}
