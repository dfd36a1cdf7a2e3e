/*
 * Checks how a pile turns a counter into a model, with a hand-written channel listener in place of
 * pools, and how the real spawner treats a bad index. The listener answers each request at once
 * with a new object and records it, so the length of the request list shows whether a swap took
 * place. The last test leaves that channel alone and wires a real spawner to its own.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;

namespace Velmora.Game.Tests.Production;

public sealed class ResourcePileTests : IDisposable
{
    readonly GameWorld _game = new();
    readonly ResourcePileSpawnEvent _spawner;
    readonly ResourcePile _pile;
    // The variant index of each request, and the model handed out for it.
    readonly List<(int index, SceneObject model)> _requests = [];

    public ResourcePileTests()
    {
        _spawner = _game.Create<ResourcePileSpawnEvent>("Piles");
        _spawner.RegisterListener((callback, index) =>
        {
            var model = new SceneObject($"Pile {index}");
            _requests.Add((index, model));
            callback(model);
        });
        var obj = new SceneObject("Output") { layer = 7 };
        _pile = obj.AddComponent<ResourcePile>();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(35, 3)]
    [InlineData(50, 5)]
    [InlineData(120, 5)]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    public void TheCounterPicksOneOfFiveModelsInStepsOfTheVariantSize(double counter, int variant)
    {
        // The variant is the whole number of steps, capped at five: 35 / 10 gives 3, 120 / 10
        // gives 12 and so 5, and 9 / 10 gives 0, which asks for no model.
        _pile.ChangeCounter(counter, _spawner, variantSize: 10);

        Assert.Equal(variant, _pile.currentVariant);
        // Variants count from 1 but requests from 0, so variant 3 asks for index 2.
        Assert.Equal(variant == 0 ? [] : [variant - 1], _requests.Select(r => r.index));
    }

    [Fact]
    public void AModelIsSwappedOnlyWhenTheVariantChangesAndTheCounterNeverGoesBelowZero()
    {
        _pile.ChangeCounter(35, _spawner, 10);
        var first = _requests[0].model;
        Assert.Same(_pile.transform, first.transform.parent);
        // The model takes the pile's layer while it is shown, and is back on layer 0 once put
        // away.
        Assert.Equal(7, first.layer);

        // 38 is still variant 3, so nothing is requested; the next step reaches 58, variant 5, and
        // swaps.
        _pile.ChangeCounterDelta(3, _spawner, 10);
        Assert.Single(_requests);

        _pile.ChangeCounterDelta(20, _spawner, 10);
        Assert.Equal([2, 4], _requests.Select(r => r.index));
        Assert.False(first.activeSelf);
        Assert.Equal(0, first.layer);

        // 58 - 100 stops at 0, which hides the model without requesting another.
        _pile.ChangeCounterDelta(-100, _spawner, 10);
        Assert.Equal(0.0, _pile.counter);
        Assert.Null(_pile.currentObject);
        Assert.False(_requests[1].model.activeSelf);
        Assert.Equal(2, _requests.Count);
    }

    [Fact]
    public void TheSpawnerLogsAVariantIndexItHasNoSpawnerFor()
    {
        var errors = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level >= LogLevel.Error) errors.Add(entry.message);
        }
        var obj = new SceneObject("PileSpawner");
        obj.SetActive(false);
        var listener = obj.AddComponent<ResourcePileSpawner>();
        var variant = new SceneObject("Variant").AddComponent<SceneObjectSpawner>();
        var channel = _game.Create<ResourcePileSpawnEvent>("OtherPiles");
        // A single spawner makes 0 the only valid index, so 1 and -1 lie just outside either end.
        MapViewScene.Fill(listener, ("_event", channel), ("_quantitySpawners", new List<SceneObjectSpawner?> { variant }));
        obj.SetActive(true);
        int handed = 0;

        Log.messageLogged += OnLogged;
        try
        {
            channel.Invoke(_ => handed++, 1);
            channel.Invoke(_ => handed++, -1);
        }
        finally { Log.messageLogged -= OnLogged; }

        Assert.Equal(0, handed);
        Assert.Equal(["Invalid variant index 1", "Invalid variant index -1"], errors);
    }
}
