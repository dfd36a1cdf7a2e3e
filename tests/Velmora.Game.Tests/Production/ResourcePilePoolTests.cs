/*
 * Builds one channel whose listener owns three real spawners, then drives piles through it and
 * reads the counts on both sides. The constructor wires channel, listener and spawners, and each
 * test creates its own piles. Reserving a pile raises the channel's reservation count, which the
 * spawners answer by stocking models. Changing a counter then takes a model out of one pool and
 * puts the previous one back, so tests reserve first and compare pool counts afterwards.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;

namespace Velmora.Game.Tests.Production;

/// <summary>
/// Piles count themselves on their resource's channel, and the channel's spawner keeps a model of every variant for
/// each counted pile, so piles showing models in play never make one; a model a pile puts away goes back to its pool.
/// </summary>
public sealed class ResourcePilePoolTests : IDisposable
{
    const int Variants = 3;

    readonly GameWorld _game = new();
    readonly ResourcePileSpawnEvent _channel;
    /// <summary>
    /// Index i serves variant i + 1, in the same order as the list handed to the listener.
    /// </summary>
    readonly List<SceneObjectSpawner> _variants = [];

    public ResourcePilePoolTests()
    {
        _channel = _game.Create<ResourcePileSpawnEvent>("WoodPiles");
        var host = new SceneObject("Wood");
        // Kept inactive until the spawners and the listener have their fields, so that they wake
        // with everything already set.
        host.SetActive(false);
        for (int i = 0; i < Variants; i++)
        {
            var container = new SceneObject($"Wood {i + 1}");
            container.SetParent(host);
            var template = SceneObject.CreateDormant($"WoodPile_{i + 1}");
            // Each template gets its own height (0.1, 0.2, 0.3), so a model's local position tells
            // which variant it came from.
            template.transform.localPosition = new Vector3(0f, 0.1f * (i + 1), 0f);
            var spawner = container.AddComponent<SceneObjectSpawner>();
            MapViewScene.Fill(spawner, ("_template", template.transform), ("_parent", container.transform));
            _variants.Add(spawner);
        }
        var listener = host.AddComponent<ResourcePileSpawner>();
        MapViewScene.Fill(listener, ("_event", _channel), ("_quantitySpawners", _variants.Cast<SceneObjectSpawner?>().ToList()));
        host.SetActive(true);
    }

    public void Dispose() => _game.Dispose();

    static ResourcePile Pile(string name) => new SceneObject(name).AddComponent<ResourcePile>();

    [Fact]
    public void APileIsCountedOncePerChannelWhicheverWayItComesAndLetGoWhenDestroyed()
    {
        var other = _game.Create<ResourcePileSpawnEvent>("StonePiles");
        var pile = Pile("Output");

        pile.Reserve(_channel);
        pile.Reserve(_channel);
        // A counter change counts the pile on its channel too, and even a counter of 0 does so on
        // the other one; null adds nothing.
        pile.ChangeCounter(2, _channel, 1);
        pile.ChangeCounter(0, other, 1);
        pile.Reserve(null);

        Assert.Equal((1, 1), (_channel.reservations, other.reservations));
        PlatformObject.Destroy(pile.sceneObject);
        _game.host.RunFrame();
        Assert.Equal((0, 0), (_channel.reservations, other.reservations));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void EveryCountedPileShowingOneVariantAtOnceMakesNoModel(int piles)
    {
        var all = Enumerable.Range(0, piles).Select(i => Pile($"Pile {i}")).ToList();
        foreach (var pile in all) pile.Reserve(_channel);
        // Reserving alone fills the pools: 4 piles give 4 idle models in each of the three
        // spawners, before any is shown.
        Assert.All(_variants, spawner => Assert.Equal((piles, piles), (spawner.aliveCount, spawner.pooledCount)));

        // With a variant size of 1 the counter equals the variant, so each pass moves every pile
        // to the next pool.
        for (int variant = 1; variant <= Variants; variant++)
        {
            foreach (var pile in all) pile.ChangeCounter(variant, _channel, 1);
            Assert.All(all, pile => Assert.Equal($"WoodPile_{variant}(Clone)", pile.currentObject?.name));
        }
        foreach (var pile in all) pile.ClearCounter();

        // A count of instances still equal to the piles shows that no extra model was made, and an
        // equal pooled count that each one came back.
        Assert.All(_variants, spawner => Assert.Equal((piles, piles), (spawner.instanceCounter, spawner.pooledCount)));
    }

    [Fact]
    public void AModelPutAwayGoesBackUnderItsPoolAndShowsAtItsOwnPlaceInTheNextPile()
    {
        var first = Pile("First");
        var second = Pile("Second");
        first.Reserve(_channel);
        second.Reserve(_channel);

        // Up and down many times: a model left under the pile would make its child list grow each time.
        for (int round = 0; round < 20; round++)
        {
            first.ChangeCounter(1 + round % Variants, _channel, 1);
            Assert.Single(first.sceneObject.children);
        }
        // The last round is 19, and 1 + 19 % 3 is variant 2, hence the pool at index 1 below.
        var shown = first.currentObject!;
        first.ClearCounter();
        Assert.Empty(first.sceneObject.children);
        Assert.Same(_variants[1].transform, shown.transform.parent);
        Assert.False(shown.activeSelf);

        second.ChangeCounter(Variants, _channel, 1);

        var again = second.currentObject!;
        Assert.Same(second.transform, again.transform.parent);
        // The third template's height survives the change of parent: 0.1 * 3.
        Assert.Equal(new Vector3(0f, 0.3f, 0f), again.transform.localPosition);
    }
}
