/*
 * Instantiates a copy of a component whose object has already run frames, then compares copy and
 * source. The object graph holds one reference inside the copied tree (hands) and one outside it
 * (home), so both ways of treating references are covered.
 */
using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Copies of objects already running in a scene.</summary>
public sealed class LiveCopyTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    public sealed class Carrier : Component
    {
        public int load;
        public SceneObject? hands;
        public SceneObject? home;
        public List<int> trips = [];
        // Run-time counters, not serialized: a copy starts its own.
        int _awakes;
        int _enables;

        public int awakeCount => _awakes;
        public int enableCount => _enables;

        protected override void Awake() => _awakes++;

        protected override void OnEnable() => _enables++;
    }

    [Fact]
    public void ALiveObjectIsCopiedWithItsCurrentValuesWokenOnceAndReferencesInsideRemapped()
    {
        var home = new SceneObject("Home");
        var worker = new SceneObject("Worker");
        worker.transform.position = new Vector3(3, 0, 4);
        var hands = new SceneObject("Hands");
        hands.SetParent(worker, worldPositionStays: false);
        hands.SetActive(false);
        var carrier = worker.AddComponent<Carrier>();
        carrier.hands = hands;
        carrier.home = home;
        _game.RunFrames(2);
        carrier.load = 7;
        carrier.trips.Add(1);

        // Passing a component copies its whole object, child included, and returns the matching
        // component on the copy.
        var copy = PlatformObject.Instantiate(carrier);
        // Changing the copy's list shows whether the two share it: the source must still hold only
        // 1.
        copy.trips.Add(2);

        Assert.NotSame(carrier, copy);
        // The load set after the frames comes across, but the counters do not: had they been
        // copied, waking would have made them 2.
        Assert.Equal((7, 1, 1), (copy.load, copy.awakeCount, copy.enableCount));
        Assert.Same(copy.sceneObject.GetChild(0), copy.hands);
        Assert.False(copy.hands!.activeSelf);
        Assert.Same(home, copy.home);
        Assert.Equal([1], carrier.trips);
        Assert.Equal(new Vector3(3, 0, 4), copy.transform.position);
        Assert.True(copy.isActiveAndEnabled);
        Assert.Same(worker.scene, copy.sceneObject.scene);
    }
}
