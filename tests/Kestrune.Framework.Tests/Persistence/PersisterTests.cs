/*
 * Checks the persisters that copy state between objects and a ProbeStore, from the first frame
 * until the persister is destroyed. Each test writes a store, probes and a scene as JSON content,
 * loads the content, then loads the scene, and runs a frame to let the persister start; that order
 * matters because the scene refers to assets by name. At start a filled store is copied into the
 * objects, while an empty one is filled from them only if the persister is told to. After that the
 * persister listens for changes and stores them. The probes count restores and persists, which
 * shows the direction of a copy.
 */
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Persistence;

public sealed class PersisterTests : IDisposable
{
    /// <summary>
    /// The two kinds of persister under test: one handles the probe components on its own object,
    /// the other a list of assets. They are constants because InlineData needs them.
    /// </summary>
    const string Components = "components";
    const string AssetList = "asset list";
    const string Ns = "Kestrune.Framework.Tests.Persistence.";

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up by name on each use, so it works only after LoadContent.
    /// </summary>
    ProbeStore store => _game.loop.assets.Get<ProbeStore>("Probes");

    /// <summary>
    /// The stored values 5 and 6 differ from the probes' own 1 and 2, so a value alone tells which
    /// side it came from. In these raw strings double braces insert a value and single ones are
    /// plain JSON.
    /// </summary>
    void WriteStore(bool filled) => _game.WriteContent("assets/Probes.json", $$"""
        { "$type": "{{Ns}}ProbeStore", "$name": "Probes",
          "_elements": {{(filled ? """[ { "key": "a", "state": { "value": 5 } }, { "key": "b", "state": { "value": 6 } } ]""" : "[]")}} }
        """);

    /// <summary>
    /// All components go on a single root object, Saver, which LoadProbes and the tests take as
    /// root object 0.
    /// </summary>
    void WriteScene(params string[] components) => _game.WriteContent("scenes/Game.scene.json", $$"""
        { "objects": [ { "name": "Saver", "components": [ {{string.Join(", ", components)}} ] } ] }
        """);

    /// <summary>Two probes (values 1 and 2, keys a and b) of the kind, and their persister.</summary>
    void WriteProbes(string kind, bool filled, bool persistOnStart)
    {
        WriteStore(filled);
        var flag = persistOnStart ? "true" : "false";
        if (kind == Components)
        {
            WriteScene(
                $$"""{ "$type": "{{Ns}}ProbeComponent", "_key": "a", "_value": 1 }""",
                $$"""{ "$type": "{{Ns}}ProbeComponent", "_key": "b", "_value": 2 }""",
                $$"""{ "$type": "{{Ns}}ProbePersister", "_state": { "$asset": "Probes" }, "_persistOnStart": {{flag}} }""");
        }
        else
        {
            _game.WriteContent("assets/E1.json", $$"""{ "$type": "{{Ns}}ProbeEntry", "$name": "E1", "_key": "a", "_value": 1 }""");
            _game.WriteContent("assets/E2.json", $$"""{ "$type": "{{Ns}}ProbeEntry", "$name": "E2", "_key": "b", "_value": 2 }""");
            WriteScene($$"""
                { "$type": "{{Ns}}ProbeListPersister", "_state": { "$asset": "Probes" }, "_persistOnStart": {{flag}},
                  "_elements": [ { "$asset": "E1" }, { "$asset": "E2" } ] }
                """);
        }
    }

    /// <summary>
    /// Content must be loaded before the scene. No frame runs here, so the persister has not
    /// started when the probes are returned, and a test can still set them up. They come in the
    /// order a, b for both kinds.
    /// </summary>
    IProbe[] LoadProbes(string kind)
    {
        _game.LoadContent();
        var scene = SceneManager.LoadScene("Game")!;
        var saver = scene.GetRootObjects()[0];
        return kind == Components
            ? saver.GetComponents<ProbeComponent>()
            : [_game.loop.assets.Get<ProbeEntry>("E1"), _game.loop.assets.Get<ProbeEntry>("E2")];
    }

    string[] Stored() => [.. store.keys.Select(k => $"{k}={store.GetState(k).value}")];

    [Theory]
    [InlineData(Components, true, true)]
    [InlineData(Components, true, false)]
    [InlineData(Components, false, true)]
    [InlineData(Components, false, false)]
    [InlineData(AssetList, true, true)]
    [InlineData(AssetList, true, false)]
    [InlineData(AssetList, false, true)]
    [InlineData(AssetList, false, false)]
    public void AtStartAFilledStoreIsRestoredAndAnEmptyOneFilledOnlyWhenAsked(string kind, bool filled, bool persistOnStart)
    {
        WriteProbes(kind, filled, persistOnStart);
        var probes = LoadProbes(kind);
        // Loading the scene must copy nothing; the work waits for the first frame.
        Assert.All(probes, p => Assert.Equal(0, p.restores + p.persists));

        _game.RunFrame();

        // A filled store wins whatever the flag says: the probes go from 1 and 2 to 5 and 6, and
        // nothing is written back.
        if (filled)
        {
            Assert.All(probes, p => Assert.Equal((1, 0), (p.restores, p.persists)));
            Assert.Equal([5.0, 6.0], probes.Select(p => p.value));
            Assert.Equal(["a=5", "b=6"], Stored());
        }
        else if (persistOnStart)
        {
            Assert.All(probes, p => Assert.Equal((0, 1), (p.restores, p.persists)));
            Assert.Equal(["a=1", "b=2"], Stored());
        }
        else
        {
            Assert.All(probes, p => Assert.Equal((0, 0), (p.restores, p.persists)));
            Assert.True(store.isEmpty);
        }
        // The persister reports that its state is restored exactly once in all the cases, even
        // when there was nothing to restore or persist.
        if (kind == Components)
            Assert.Equal(1, SceneManager.FindObjectOfType<ProbePersister>()!.stateRestoredCalls);

        // From now on one reported change copies that object alone.
        int otherPersists = probes[1].persists;
        // This holds also where nothing was copied at start: the persister listens anyway, and the
        // first change creates the element for a.
        probes[0].Change(42);
        Assert.Equal(42, store.GetState("a").value);
        Assert.Equal(otherPersists, probes[1].persists);
        _game.RunFrames(3);
        Assert.Empty(_game.Logged(LogLevel.Error).Concat(_game.Logged(LogLevel.Exception)));
    }

    [Theory]
    [InlineData(Components, true)]
    [InlineData(Components, false)]
    [InlineData(AssetList, true)]
    [InlineData(AssetList, false)]
    public void AFailingObjectIsLoggedAndTheOthersAreStillHandled(string kind, bool filled)
    {
        WriteProbes(kind, filled, persistOnStart: true);
        var probes = LoadProbes(kind);
        // Set between the scene load and the first frame, so that the failure hits the persister's
        // start.
        probes[0].failing = true;

        _game.RunFrame();

        // The second probe shows that the loop went on after the failure: with a filled store it
        // is restored to 6, with an empty one its value 2 is stored.
        Assert.Equal(filled ? 6 : 2, filled ? probes[1].value : store.GetState("b").value);
        var failure = Assert.Single(_game.Logged(LogLevel.Exception));
        Assert.Contains(filled ? "can't restore" : "can't persist", failure.message);
        if (kind == Components)
            Assert.Equal(1, SceneManager.FindObjectOfType<ProbePersister>()!.stateRestoredCalls);

        // Both are followed: the failing one keeps failing alone.
        probes[0].Change(10);
        probes[1].Change(20);
        Assert.Equal(20, store.GetState("b").value);
        // One exception comes from the start and one from the failed change of the first probe;
        // the change to 20 adds none.
        Assert.Equal(2, _game.Logged(LogLevel.Exception).Count());
    }

    [Fact]
    public void ACollectionIsRebuiltFromAFilledStoreAndThenRestoresItsOwnState()
    {
        WriteStore(filled: true);
        _game.WriteContent("assets/Items.json", $$"""{ "$type": "{{Ns}}ProbeCollection", "$name": "Items" }""");
        WriteScene($$"""{ "$type": "{{Ns}}ProbeCollectionPersister", "_state": { "$asset": "Probes" }, "_elements": { "$asset": "Items" }, "_persistOnStart": true }""");
        _game.LoadContent();
        var items = _game.loop.assets.Get<ProbeCollection>("Items");
        // This item has no element in the store, so the rebuild from the store must drop it.
        items.AddItem("stale");

        SceneManager.LoadScene("Game");
        _game.RunFrame();

        Assert.Equal(["a=5", "b=6"], items.items.Select(i => $"{i.key}={i.value}"));
        // The collection's own state is restored once on top of its elements. Nothing is
        // persisted, although the flag is on, because the store was filled.
        Assert.Equal((1, 0), (items.collectionRestores, items.collectionPersists));
        // The rebuilt items are followed as well: the change to 60 reaches the store without
        // another frame.
        items.items[1].Change(60);
        Assert.Equal(["a=5", "b=60"], Stored());
    }

    [Fact]
    public void AnElementAddedAfterStartIsFollowedAndDestroyEndsEverySubscription()
    {
        WriteStore(filled: false);
        _game.WriteContent("assets/Items.json", $$"""{ "$type": "{{Ns}}ProbeCollection", "$name": "Items" }""");
        WriteScene($$"""{ "$type": "{{Ns}}ProbeCollectionPersister", "_state": { "$asset": "Probes" }, "_elements": { "$asset": "Items" }, "_persistOnStart": true }""");
        _game.LoadContent();
        var items = _game.loop.assets.Get<ProbeCollection>("Items");
        var first = items.AddItem("x");
        var scene = SceneManager.LoadScene("Game")!;
        _game.RunFrame();
        Assert.Equal(["x=0"], Stored());
        Assert.Equal(1, items.collectionPersists);

        // The persister hears of the new item through the collection and subscribes to it at once,
        // with no frame in between.
        var later = items.AddItem("y");
        later.Change(7);
        first.Change(3);
        items.ReportChange();

        Assert.Equal(["x=3", "y=7"], Stored());
        // The count was 1 after the start. Adding an item, two item changes and ReportChange raise
        // it by just one, so a change to an item does not store the whole collection again.
        Assert.Equal(2, items.collectionPersists);

        // The collection is an asset and outlives the scene: nothing of the persister may stay subscribed to it.
        PlatformObject.DestroyImmediate(scene.GetRootObjects()[0]);
        Assert.Equal((0, 0, 0, 0), (first.subscriberCount, later.subscriberCount, items.addedSubscriberCount, items.changedSubscriberCount));
        // Neither a new item nor a change to an old one may reach the store now, so z is missing
        // from it and x stays at 3.
        items.AddItem("z").Change(1);
        first.Change(4);
        Assert.Equal(["x=3", "y=7"], Stored());
    }

    [Fact]
    public void AnAssetPersisterFollowsItsAssetUntilItIsDestroyed()
    {
        WriteStore(filled: true);
        _game.WriteContent("assets/Asset.json", $$"""{ "$type": "{{Ns}}ProbeAsset", "$name": "Asset", "_key": "a" }""");
        WriteScene($$"""{ "$type": "{{Ns}}ProbeAssetPersister", "_state": { "$asset": "Probes" }, "_asset": { "$asset": "Asset" } }""");
        _game.LoadContent();
        var asset = _game.loop.assets.Get<ProbeAsset>("Asset");
        var scene = SceneManager.LoadScene("Game")!;

        _game.RunFrame();
        // The asset's JSON sets only its key, so the 5 can come only from the store's element for
        // a.
        Assert.Equal(5, asset.value);
        asset.Change(8);
        Assert.Equal(8, store.GetState("a").value);

        PlatformObject.DestroyImmediate(scene.GetRootObjects()[0]);
        Assert.Equal(0, asset.subscriberCount);
        asset.Change(9);
        Assert.Equal(8, store.GetState("a").value);
    }

    [Fact]
    public void AWrongAssetIsRefusedWhenTheSceneLoadsAndReportedByTheContentCheck()
    {
        WriteStore(filled: false);
        // The first component points _asset at the store itself, which is no persistable object;
        // the second leaves out _state. These are the two errors that the content check must find.
        WriteScene(
            $$"""{ "$type": "{{Ns}}ProbeAssetPersister", "_state": { "$asset": "Probes" }, "_asset": { "$asset": "Probes" } }""",
            $$"""{ "$type": "{{Ns}}ProbePersister" }""");
        _game.LoadContent();

        // The check works on the content files and needs the assemblies in which to look up the
        // component types. The scene load after it shows how the same mistake is handled at run
        // time: the refusal is logged and the field stays null.
        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(IState).Assembly, typeof(PersisterTests).Assembly]);
        SceneManager.LoadScene("Game");

        const string refusal = "Trying to assign incompatible asset that doesn't implement the IPersistable<ProbeStore> interface";
        Assert.Contains(refusal, _game.Logged(LogLevel.Error).Select(e => e.message));
        Assert.Null(SceneManager.FindObjectOfType<ProbeAssetPersister>()!.asset);
        Assert.Contains(errors.errors, e => e.file == "scenes/Game.scene.json" && e.jsonPath == "/Saver" && e.message.Contains(refusal) && e.message.Contains("_asset"));
        Assert.Contains(errors.errors, e => e.jsonPath == "/Saver" && e.message.Contains("ProbePersister") && e.message.Contains("_state"));
        // Exactly two, so that one mistake is not reported twice and the rest of the scene raises
        // nothing.
        Assert.Equal(2, errors.errors.Count(e => e.file == "scenes/Game.scene.json"));
    }
}
