/*
 * Checks that a walker whose target cannot be reached is put there at once, reports its arrival
 * once, is switched off and leaves a single warning.
 */
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

public sealed class DummyWorkerNoRouteTests
{
    // An assistant whose walk has no route must still arrive, or its site would wait for it for ever.
    [Fact]
    public void AWalkerWithNoRouteGoesThereAtOnceAndFinishesAsOnArrivalWithOneWarning()
    {
        // Two columns of water split the grass in each row, so no walkable edge links column 0
        // with column 5.
        using var world = new NavigationWorld().Build(["110011", "110011", "110011"]);
        world.Step();
        var from = world.Tile(0, 1);
        var to = world.Tile(5, 1);
        var obj = new SceneObject("Walker");
        obj.SetActive(false);
        obj.transform.position = from.pickupPoint;
        var agent = obj.AddComponent<NavigationAgent>();
        MapViews.MapViewScene.Fill(obj.AddComponent<DummyWorker>(), ("_navAgent", agent));
        obj.SetActive(true);
        var walker = obj.GetComponent<DummyWorker>()!;
        int arrived = 0;
        // Drops warnings from the set-up, so that the count covers the walk alone.
        world.warnings.Clear();

        walker.GoTo(from.pickupPoint, to, () => arrived++);
        world.Step(4);

        Assert.Equal(1, arrived);
        // Compared exactly, without a tolerance, because the walker is placed there and not
        // walked.
        Assert.Equal(to.pickupPoint, walker.transform.position);
        Assert.False(obj.activeSelf);
        Assert.Single(world.warnings, w => w.Contains("no route", StringComparison.Ordinal));
    }
}
